using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;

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
    public const float TakenAlpha = 0.4f;
    public const float RecallFadeSeconds = 0.2f;
    static readonly System.Numerics.Vector2 CarSize = new(1.7f, 1.05f);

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

    /// <summary>The painted locked bay under this spot, shown while the spot is locked.</summary>
    public SceneObject? lockedBay;
    public SceneObject? currentTakenDrag;

    bool isTaken;
    Car? currCar;

    public int ParkingIndex { get; set; }

    public Car? CurrCar => currCar is { IsDestroyed: false } ? currCar : null;

    /// <summary>Unlocked means the spot's own object is active; its row is not consulted.</summary>
    public bool IsUnlocked => SceneObject.ActiveSelf;

    /// <summary>Whether a car has claimed the spot; only <see cref="Claim"/> and <see cref="Release"/> change it.</summary>
    public bool IsTaken => isTaken;

    /// <summary>
    /// Draws the spot's pictures for its car as the car is now (its level badge after an upgrade or an
    /// opened box), or clears them when the spot is free. Special cars leave the spot's pictures alone.
    /// </summary>
    public void RedrawBadge()
    {
        var car = CurrCar;
        if (car is { isSpecialCar: true })
            return;
        var gc = GameController.Instance;
        if (isTaken && car is not null && gc is not null)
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

    /// <summary>
    /// The one way a car comes to stand on a spot (bought, restored, moved, swapped, merged into): it leaves the
    /// spot it stood on, this spot claims it, and it heads for this spot's rest point. The save walks the spots,
    /// so a car is saved exactly where this last put it.
    /// </summary>
    public void Place(Car car)
    {
        if (car.CurrParkingSpot is { } old && old != this)
            old.Release(car);
        Claim(car);
        car.CurrParkingSpot = this;
        car.CurrParkingSpotId = ParkingIndex;
        car.targetPos = Car.RestPoint(this);
    }

    public void Claim(Car car)
    {
        currCar = car;
        isTaken = true;
        RedrawBadge();
        HideHoverSprite();
    }

    /// <summary>The car leaves the spot. A spot that has already taken another car keeps it.</summary>
    public void Release(Car? car)
    {
        if (car is null)
            return;
        if (currCar is null || currCar == car)
        {
            currCar = null;
            isTaken = false;
            RedrawBadge();
        }
        if (car.CurrParkingSpot == this)
            car.CurrParkingSpot = null;
        HideHoverSprite();
    }

    /// <summary>
    /// The spot looks free while its car is still on its way out (merging into another car): the car keeps
    /// the spot until it is gone, so that a save in between still finds it here.
    /// </summary>
    public void ShowAsLeaving()
    {
        SetArt(occupiedSprite, Art.None);
        SetArt(currentLevelSprite, Art.None);
        SetArt(currentShadowSprite, Art.None);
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
            s.Color = car.ModelPaint;
    }

    /// <summary>The spot's car went racing: a faded copy of it stays on the spot, with the recall button.</summary>
    public void ShowRecallCanvas()
    {
        canRecall = true;
        if (CurrCar is not { } car)
            return;
        if (currentTakenDrag is { IsDestroyed: false } old)
            old.Destroy();
        var copy = World.CreateObject("takenCopy", SceneObject);
        copy.Size = car.currentDragModel?.Size ?? CarSize;
        var sprite = copy.AddComponent<Sprite>();
        var source = car.currentDragModel?.GetComponent<Sprite>();
        sprite.Art = source?.Art ?? Art.None;
        sprite.Color = (source?.Color ?? Rgba.White).WithAlpha(TakenAlpha);
        sprite.SortingLayer = SortingLayers.Foreground;
        copy.LocalPosition = Vector3.Zero;
        if (car.CarLevel == 14)
            copy.Position += new Vector3(0.04f, -0.045f, -0.3f);
        else if (car.CarLevel >= 10)
            copy.Position += new Vector3(0, 0, -0.25f);
        copy.LocalScale = new Vector3(0.8f);
        copy.LocalEulerAngles = car.makerRota with { Z = 0 };
        currentTakenDrag = copy;
        if (recallCanvas is not null)
            World.Tweens.FadeIn(recallCanvas.SceneObject, 1f, RecallFadeSeconds);
    }

    public void HideRecallCanvas()
    {
        canRecall = false;
        if (currentTakenDrag is { } copy)
        {
            currentTakenDrag = null;
            StartRoutine(DestroyLater(copy, 0.5f));
        }
        if (recallCanvas is not null)
            World.Tweens.FadeOutAndHide(recallCanvas.SceneObject, RecallFadeSeconds);
    }

    /// <summary>The recall button: takes the spot's car off the track; it drives back by itself.</summary>
    public void RecallCar()
    {
        if (!canRecall || CurrCar is not { } car || GameController.Instance is not { } gc)
            return;
        if (Screens.TutorialController.IsActive && Screens.TutorialController.Stage != Screens.TutorialStage.Recall)
        {
            Log.Info("Wait for the dragon to finish");
            if (Screens.InformationPopupController.Instance is { } info)
            {
                info.ShowNotification(string.Empty);
                if (info.cantSellMessage is not null)
                    Translations.Show(info.cantSellMessage, "Wait for the car to finish");
            }
            return;
        }
        HideRecallCanvas();
        gc.CurrencyPerLap = gc.CurrencyPerLap - gc.GetIncomePerLap(car.CarLevel);
        car.StopRacing();
        RaceController.Instance?.RemoveRacer(car);
        Place(car);
    }

    static IEnumerator<object?> DestroyLater(SceneObject o, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!o.IsDestroyed)
            o.Destroy();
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

    protected override void Awake()
    {
        HideHoverSprite();
        lockedBay?.SetActive(!IsUnlocked);
    }

    protected override void OnEnable() => lockedBay?.SetActive(false);

    protected override void OnDisable() => lockedBay?.SetActive(!IsUnlocked);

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
