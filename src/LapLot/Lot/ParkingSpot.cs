using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Lot;

/// <summary>
/// One parking bay. It is unlocked while its object is active. A taken spot shows the level badge and
/// shadow of its car (special cars leave the spot's pictures alone).
/// </summary>
public sealed class ParkingSpot : Component
{
    public const string SpotTag = "ParkingSpot";
    public const string HighlightId = "Highlight";
    public const string HoverId = "Hover";

    public Sprite? occupiedSprite;
    public Sprite? currentLevelSprite;
    public Sprite? currentShadowSprite;
    public Sprite? hoverSprite;
    public Rgba hoverColor = new(1f, 0.95f, 0.6f);
    public FadingGroup? recallCanvas;
    public TweenAnimation? parkingSign;

    /// <summary>The hover animation (the spot's first child) and the merge-target highlight (its second child).</summary>
    public TweenAnimation? hoverAnimation;
    public TweenAnimation? highlightAnimation;

    public bool canRecall;
    public SceneObject? currentTakenDrag;

    bool isTaken;
    Car? currCar;

    public int ParkingIndex { get; set; }

    public Car? CurrCar => currCar is { IsDestroyed: false } ? currCar : null;

    /// <summary>Unlocked means the spot's own object is active; its row is not consulted.</summary>
    public bool IsUnlocked => SceneObject.ActiveSelf;

    public bool IsTaken
    {
        get => isTaken;
        set
        {
            isTaken = value;
            var car = CurrCar;
            if (car is { isSpecialCar: true })
                return;
            var gc = GameController.Instance;
            if (value && car is not null && gc is not null)
            {
                SetArt(occupiedSprite, gc.GetIsoSprite(car.CarLevel));
                SetArt(currentLevelSprite, gc.GetLevelSprite(car.CarLevel));
                SetArt(currentShadowSprite, gc.shadowSprite);
            }
            else
            {
                SetArt(occupiedSprite, Art.None);
                SetArt(currentLevelSprite, Art.None);
                SetArt(currentShadowSprite, Art.None);
            }
        }
    }

    public void Claim(Car car)
    {
        currCar = car;
        IsTaken = true;
        HideHoverSprite();
    }

    public void Release(Car? car)
    {
        if (car is null)
            return;
        currCar = null;
        IsTaken = false;
        car.CurrParkingSpot = null;
        HideHoverSprite();
    }

    public void ShowHoverSprite()
    {
        hoverAnimation?.PlayForward(HoverId);
        if (CurrCar is { isDragging: false } car && car.currentDragModel?.GetComponent<Sprite>() is { } s)
            s.Color = hoverColor;
    }

    public void HideHoverSprite()
    {
        hoverAnimation?.PlayBackwards(HoverId);
        if (CurrCar is { isDragging: false } car && car.currentDragModel?.GetComponent<Sprite>() is { } s && car.SceneObject.World.Services is not null)
            s.Color = GameController.Instance?.GetCarColor(car.isSpecialCar ? -1 - car.SpecialCarLevel : car.CarLevel) ?? Rgba.White;
    }

    public void PlayHighlight(bool forward)
    {
        if (highlightAnimation is null)
            return;
        if (forward)
            highlightAnimation.PlayForward(HighlightId);
        else
            highlightAnimation.PlayBackwards(HighlightId);
    }

    protected override void Awake() => HideHoverSprite();

    protected override void Update()
    {
        if (CurrCar is not { } car || car.isDragging || car.isRacing)
            return;
        var here = SceneObject.Position;
        if (Vector3.Distance(car.SceneObject.Position, here) > 0.05f)
            car.targetPos = here;
    }

    static void SetArt(Sprite? sprite, Art art)
    {
        if (sprite is not null)
            sprite.Art = art;
    }
}
