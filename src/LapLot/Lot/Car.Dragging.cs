/*
 * Lets the player handle a car by touch: park it, swap it, merge it, sell it, race it, open it
 * when it is a gift, or speed it up on the track. OnDrag sets isDragging and moves the car; while
 * that flag is set, the trigger callbacks keep currCollisionObject on the area under the car.
 * OnPointerUp then tries the sell button first and otherwise acts on that area's tag. Merging and
 * gift opening run on over several frames, so isMerging, giftWrapped and pressedGiftBox hold off
 * conflicting touches meanwhile.
 */
using System.Numerics;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Lot;

/// <summary>Touches on a car: tap, drag and release, and what a release over a spot or the sell button means.</summary>
public sealed partial class Car : IPointerHandler, ITriggerHandler
{
    /// <summary>A release counts as over the sell button within these distances of its centre (strictly).</summary>
    public const float SellZoneHalfWidth = 60f;
    public const float SellZoneHalfHeight = 70f;

    /// <summary>
    /// Distance each car flies from the centre, so at the widest point the two stand 1.5 apart.
    /// </summary>
    public const float MergeSpread = 0.75f;
    public const float MergeFlySeconds = 0.125f;
    public const float MergeShakeSeconds = 0.25f;
    /// <summary>
    /// How long the merged car keeps isMerging after the join, during which it can't be dragged or
    /// merged again.
    /// </summary>
    public const float MergeGuardSeconds = 0.3f;
    const string StartPulseId = "StartPulse";
    public const string SellGrowId = "SellGrow";

    /// <summary>
    /// The answer at the last drag event, kept so that the button's grow animation runs only when
    /// the car crosses the zone's edge.
    /// </summary>
    bool wasOverSellButton;

    static readonly Vector3 RestOffset = new(0, 0.1f, -0.1f);
    static readonly Vector3 ReturnOffset = new(0, 0.1f, 0);

    public Vector3 currDragPos;
    /// <summary>
    /// The area last touched during a drag, or null; OnPointerUp decides what the drop means from
    /// it.
    /// </summary>
    public SceneObject? currCollisionObject;
    public bool validPlacesShown;
    public bool OnSellButton;
    public bool giftWrapped;
    public bool pressedGiftBox;
    /// <summary>
    /// Set by a tap on the gift; OpenGift then skips its random delay.
    /// </summary>
    public bool detonateFromClick;
    /// <summary>
    /// Chooses the particles when the gift opens: mergeParticles if true, boxParticles for a crate
    /// made by EnableAsCrate.
    /// </summary>
    public bool isGiftBox = true;
    public Prefab? expParticlesTemplate;
    public ParticleEffect? mergeParticles;
    public ParticleEffect? boxParticles;
    public SceneObject? egg;

    Routine? mergeGuard;

    public static Vector3 RestPoint(ParkingSpot spot) => spot.SceneObject.Position + RestOffset;

    public static Vector3 ReturnPoint(ParkingSpot spot) => spot.SceneObject.Position + ReturnOffset;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (GameController.Instance is not { UIIsOpen: false } gc)
            return;
        // The burst starts only from normal pace, so taps while it is fading don't restart it.
        // Control goes on from here, so a racing car still makes its sound below.
        if (isRacing && !IsSpedUp)
            StartSpeedUp();
        if (IsGiftWrapped && !pressedGiftBox)
        {
            detonateFromClick = true;
            OnClickGift();
            ChallengeEvents.Count(StatOptions.CrateOpened, 1);
            return;
        }
        if (!isSpecialCar)
            gc.PlayerDragonAuduio(carLevel);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (giftWrapped || GameController.Instance is not { } gc)
            return;
        SceneObject.LocalEulerAngles = racingRota;
        // Leaving here keeps isDragging false, so the release that follows does nothing either.
        if (gc.UIIsOpen || isRacing || World.Time.TimeScale == 0 || isMerging || !canDrag)
            return;
        gc.CurrDragCar = this;
        gc.PlayerIsDragging = true;
        // Drag events repeat, so the check keeps a second pair of endless pulses from piling on
        // the first. They never end by themselves; OnPointerUp kills them by StartPulseId.
        if (gc.StartObject is { } startLine && !World.Tweens.IsTweening(startLine))
        {
            World.Tweens.Scale(startLine, new Vector3(1, 1.1f, 1), 0.5f).SetLoops(-1, LoopType.Yoyo).SetId(StartPulseId);
            World.Tweens.Colour(startLine, Rgba.White, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId(StartPulseId);
        }
        SetLayer(SortingLayers.Drag);
        // The free spots are worked out once per drag; the release clears the flag for the next
        // one.
        if (!validPlacesShown)
        {
            ParkingController.Instance?.ShowAvailableSpots(this, carLevel);
            validPlacesShown = true;
        }
        isDragging = true;
        var overSell = IsOverSellButton(gc, pointer.CanvasPosition);
        if (overSell != wasOverSellButton && gc.sellButton?.GetComponent<TweenAnimation>() is { } grow)
        {
            if (overSell)
                grow.PlayForward(SellGrowId);
            else
                grow.PlayBackwards(SellGrowId);
        }
        wasOverSellButton = overSell;
        currDragPos = pointer.WorldPosition;
        // Only X and Y follow the pointer; the car keeps its own depth.
        SceneObject.Position = currDragPos with { Z = SceneObject.Position.Z };
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        // A press without an accepted drag ends here, so a plain tap never parks, sells or races
        // the car.
        if (!isDragging || isRacing || isMerging || GameController.Instance is not { } gc)
            return;
        SceneObject.LocalEulerAngles = makerRota;
        gc.CurrDragCar = null;
        gc.PlayerIsDragging = false;

        // Tested again at the release point, which may differ from that of the last drag event.
        OnSellButton = IsOverSellButton(gc, pointer.CanvasPosition);
        if (wasOverSellButton)
            gc.sellButton?.GetComponent<TweenAnimation>()?.PlayBackwards(SellGrowId);
        wasOverSellButton = false;
        if (currCollisionObject is null && !OnSellButton)
            World.Services.Sound.Play(SoundNames.Button);

        var sold = false;
        if (OnSellButton)
        {
            // A sale needs at least two cars on the lot and no running tutorial, so the last car
            // can't be sold. With no parking controller the count is 0 and the sale is refused.
            if ((ParkingController.Instance?.GetCarCount() ?? 0) > 1 && !TutorialController.IsActive)
            {
                Sell(gc);
                sold = true;
            }
            else
            {
                if (CurrParkingSpot is { } own)
                    targetPos = ReturnPoint(own);
                RefuseSale();
            }
        }

        SetLayer(SortingLayers.Foreground);
        isDragging = false;
        validPlacesShown = false;
        if (gc.StartObject is { } startLine)
        {
            // The pulse has to stop before the scale is reset, or its next step would overwrite
            // the reset.
            World.Tweens.KillTweensOf(startLine, StartPulseId);
            startLine.LocalScale = Vector3.One;
        }
        ParkingController.Instance?.HideAvailableSpots();
        // A sold car has left its spot and is shrinking away, so it must not be parked or raced by
        // the code below.
        if (sold)
            return;
        // Sets the way home before the drop is judged, so that after any refusal Update glides the
        // car back to its spot.
        if (CurrParkingSpot is { } spot)
            targetPos = ReturnPoint(spot);

        if (currCollisionObject is { } area && !area.IsDestroyed)
        {
            if (area.Tag == ParkingSpot.SpotTag && area.GetComponent<ParkingSpot>() is { } target)
            {
                HandleParkingSpotEnter(target);
            }
            else if (area.Tag == RaceController.StartTag && RaceController.Instance is { } track)
            {
                if (track.CanRace())
                {
                    gc.showStartSprite();
                    HandleRaceStart(false);
                }
                else
                {
                    TrackLimitIndicator.Instance?.TrackLimitReached();
                    InformationPopupController.Instance?.ShowNotification("No room on the track");
                }
            }
        }
        CurrParkingSpot?.HideHoverSprite();
    }

    public void OnTriggerEnter(Collider other)
    {
        // The finish line pays only a racing car; for a dragged car it is an area like the others.
        if (isRacing && other.SceneObject.Tag == RaceController.FinishTag)
        {
            OnFinishLine(other.SceneObject);
            return;
        }
        OnTriggerStay(other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!isDragging)
            return;
        currCollisionObject = other.SceneObject;
        if (other.SceneObject.Tag == ParkingSpot.SpotTag)
            other.GetComponent<ParkingSpot>()?.ShowHoverSprite();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == ParkingSpot.SpotTag)
            other.GetComponent<ParkingSpot>()?.HideHoverSprite();
        // Areas can overlap: going from spot A to spot B, the car may enter B before it leaves A.
        // Clearing only on a match keeps B as the drop target.
        if (currCollisionObject == other.SceneObject)
            currCollisionObject = null;
    }

    public void HandleParkingSpotEnter(ParkingSpot spot)
    {
        // In the tutorial's merge stage only a merge the tutorial allows goes through; dropping
        // the car back on its own spot is let past.
        if (TutorialController.IsActive && TutorialController.Stage == TutorialStage.Merge && spot != CurrParkingSpot && !TutorialController.LetsMerge(this, spot))
        {
            InformationPopupController.Instance?.ShowNotification(TutorialController.Refusal);
            return;
        }
        World.Services.Sound.Play(SoundNames.Button, 1f, World.Random.Range(0.5f, 1f));
        if (!spot.IsTaken)
        {
            HandleEmptySpot(spot);
            return;
        }
        if (CurrParkingSpot is { } own)
            targetPos = RestPoint(own);
        HandleTakenSpot(spot);
    }

    public void HandleEmptySpot(ParkingSpot spot)
    {
        // Until the tutorial reaches its free stage, cars can't be moved to empty spots; the
        // refused car glides home.
        if (TutorialController.IsActive && TutorialController.Stage != TutorialStage.Free)
        {
            InformationPopupController.Instance?.ShowNotification(TutorialController.Refusal);
            return;
        }
        spot.Place(this);
    }

    public void HandleTakenSpot(ParkingSpot spot)
    {
        var other = spot.CurrCar;
        // Dropping a car on its own spot also ends here, since that spot is taken by the car
        // itself.
        if (other is null || other.isRacing || other.isMerging || isRacing || spot == CurrParkingSpot)
            return;
        if (ParkingController.Instance!.CheckIfMergeable(spot, this))
        {
            // The parked car is the one that survives and levels up; the dragged one is used up.
            other.Merge(this);
        }
        else if (!isRacing && !other.giftWrapped)
        {
            other.SwitchSpot(this);
        }
    }

    public void SwitchSpot(Car carToSwitch)
    {
        if (isRacing || isMerging || carToSwitch.isRacing || carToSwitch.isMerging)
            return;
        World.Services.Sound.Play(SoundNames.Button);
        // Both spots are read before either changes, so placing the first car can't alter where
        // the second one goes.
        var mine = CurrParkingSpot;
        var theirs = carToSwitch.CurrParkingSpot;
        if (mine is null)
            theirs?.Release(carToSwitch);
        theirs?.Place(this);
        mine?.Place(carToSwitch);
        tweenAnimation?.Restart("SwitchSpot");
        carToSwitch.tweenAnimation?.Restart("SwitchSpot");
    }

    /// <summary>Merges the dragged car into this one: fly apart, shake, join; the dragged car disappears.</summary>
    public void Merge(Car carToMerge)
    {
        if (isRacing || isMerging || GameController.Instance is not { } gc)
            return;
        TevraSDK.commonLog("compose_num", "compose_num=" + gc.ComposeNum);
        // The dragged car keeps its spot until the merge has made the new car, so that a save in between
        // finds both cars; the spot already looks empty.
        carToMerge.CurrParkingSpot?.ShowAsLeaving();
        // With shopBought false, the level change in FinishMerge also plays the merge particles
        // (see OnLevelChanged).
        shopBought = false;
        carToMerge.shopBought = false;
        // Besides blocking touches, the flag stops Update from gliding the cars to targetPos,
        // which would fight the tweens below.
        isMerging = true;
        carToMerge.isMerging = true;
        SetLayer(SortingLayers.Drag);
        carToMerge.SetLayer(SortingLayers.Drag);
        var spot = CurrParkingSpot;
        var centre = spot?.SceneObject.Position ?? SceneObject.Position;
        SceneObject.Position = centre;
        carToMerge.SceneObject.Position = centre;

        // Both cars move together at each step; the sequence follows the dragged car's tweens.
        var tweens = World.Tweens;
        // The steps take 0.125 s apart, 0.25 s shaking and 0.125 s back, so the join comes after
        // half a second.
        var apart = new Vector3(MergeSpread, 0, 0);
        var shake = new Vector3(0.1f, 0.1f, 0);
        tweens.Move(SceneObject, centre - apart, MergeFlySeconds).SetEase(Ease.OutQuad);
        World.Services.Sound.Play(SoundNames.Merge);
        tweens.Move(carToMerge.SceneObject, centre + apart, MergeFlySeconds).SetEase(Ease.OutQuad)
            .Then(() =>
            {
                tweens.Shake(SceneObject, shake, MergeShakeSeconds);
                return tweens.Shake(carToMerge.SceneObject, shake, MergeShakeSeconds);
            })
            .Then(() =>
            {
                tweens.Move(SceneObject, centre, MergeFlySeconds).SetEase(Ease.InQuad);
                return tweens.Move(carToMerge.SceneObject, centre, MergeFlySeconds).SetEase(Ease.InQuad);
            })
            .OnComplete(() => FinishMerge(gc, carToMerge, spot));
    }

    /// <summary>Turns a restored car into an unopened crate: the car hides under a box until tapped.</summary>
    public void EnableAsCrate()
    {
        currentDragModel?.SetActive(false);
        egg?.SetActive(true);
        // Blanks the level badge while the crate is closed; OpenGift redraws it.
        if (CurrParkingSpot?.currentLevelSprite is { } badge)
            badge.Art = Art.None;
        EnableGiftWrapping(true);
        pressedGiftBox = false;
        isGiftBox = false;
        // Blocks dragging and swapping until OpenGift clears it.
        giftWrapped = true;
    }

    /// <summary>A tap on a wrapped car opens the gift choice; the choice opens the gift once the player has chosen.</summary>
    public void OnClickGift()
    {
        if (GiftChoice.Find() is { } choice)
        {
            choice.OpenView(this);
            return;
        }
        Log.Warning("No gift choice screen in the scene; the gift opens as it is.");
        DetonateGift();
    }

    public void DetonateGift()
    {
        if (IsGiftWrapped)
            StartRoutine(OpenGift());
    }

    /// <summary>
    /// Ends the merge once both cars are back at the centre: removes the dragged car, raises this
    /// one by a level and starts the guard. This car's isMerging stays set until the guard runs
    /// out.
    /// </summary>
    void FinishMerge(GameController gc, Car other, ParkingSpot? spot)
    {
        SetLayer(SortingLayers.Foreground);
        other.SetLayer(SortingLayers.Foreground);
        other.isMerging = false;
        if (expParticlesTemplate is not null)
        {
            var marker = ObjectPoolManager.GetInstance(World).SpawnObject(expParticlesTemplate);
            marker.Position = SceneObject.Position;
        }
        // The spot has to be freed before the car is destroyed, or it would go on holding a car
        // that is gone.
        other.CurrParkingSpot?.Release(other);
        other.SceneObject.Destroy();
        spot?.HideHoverSprite();
        SceneObject.LocalEulerAngles = RestRotation;
        makerRota = RestRotation;
        if (!isSpecialCar)
        {
            // Kept because setting CarLevel overwrites carLevel. Levels count from 0 and the
            // challenges are given one more: two cars of level 2 count a merge of 3, become level
            // 3 and count an unlock of 4.
            var oldLevel = carLevel;
            ChallengeEvents.Count(StatOptions.CarMergedOfLevel, 1, oldLevel + 1);
            ChallengeEvents.Count(StatOptions.CarMerged, 1);
            gc.CurrExp += 1;
            CarLevel = oldLevel + 1;
            ActivateModel(carLevel);
            ChallengeEvents.Count(StatOptions.CarUnlockedOfLevel, 1, carLevel + 1);
            gc.UnlockCar(carLevel, true);
        }
        else
        {
            // Special cars gain no experience and count towards no challenge here.
            SpecialCarLevel = specialCarLevel + 1;
            ActivateSpecialModel(specialCarLevel);
            gc.UnlockSpecialCar(specialCarLevel, true);
        }
        gc.PlayerDragonAuduio(isSpecialCar ? specialCarLevel : carLevel);
        if (spot is not null)
            spot.RedrawBadge();
        // Ends a guard left from an earlier merge, so it can't clear isMerging too soon for this
        // one.
        StopRoutine(mergeGuard);
        mergeGuard = StartRoutine(EndMergeGuard());
    }

    static IEnumerator<object?> DestroyAfter(SceneObject o, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The object may have been destroyed by something else during the wait.
        if (!o.IsDestroyed)
            o.Destroy();
    }

    IEnumerator<object?> EndMergeGuard()
    {
        yield return Wait.Seconds(MergeGuardSeconds);
        isMerging = false;
    }

    /// <summary>
    /// Opens the gift in steps: wait for open screens to close, play the animation, then half a
    /// second later unwrap the car and make it draggable.
    /// </summary>
    IEnumerator<object?> OpenGift()
    {
        if (pressedGiftBox)
            yield break;
        while (GameController.Instance is { UIIsOpen: true })
            yield return null;
        // A gift not opened by a tap waits a random 0.25 to 0.8 seconds, so several opened
        // together don't burst at once.
        if (!detonateFromClick)
            yield return Wait.Seconds(World.Random.Range(0.25f, 0.8f));
        giftWrapping?.SceneObject.GetComponent<TweenAnimation>()?.Restart("GiftAnimation");
        // From here on, taps are ignored and another run of this routine stops at its first check.
        pressedGiftBox = true;
        yield return Wait.Seconds(0.5f);
        EnableGiftWrapping(false);
        giftWrapped = false;
        // A car with an egg has its model hidden, so the model for its level has to be shown
        // before the box goes.
        if (egg is not null)
        {
            if (isSpecialCar)
                ActivateSpecialModel(specialCarLevel);
            else
                ActivateModel(carLevel);
            var box = egg;
            egg = null;
            box.SetActive(false);
            StartRoutine(DestroyAfter(box, 0.5f));
        }
        if (CurrParkingSpot is { } spot)
            spot.RedrawBadge();
        canDrag = true;
        World.Services.Sound.Play(SoundNames.OpenGift);
        (isGiftBox ? mergeParticles : boxParticles)?.Play();
    }

    /// <summary>
    /// Frees the spot, pays and shrinks the car away. A normal car brings half its shop price, so
    /// one priced 100 pays 50; a special car pays nothing.
    /// </summary>
    void Sell(GameController gc)
    {
        var spot = CurrParkingSpot;
        spot?.HideHoverSprite();
        if (spot is not null)
        {
            spot.Release(this);
        }
        gc.sellButton?.GetComponentInChildren<ParticleEffect>()?.Play();
        World.Services.Sound.Play(SoundNames.Button);
        World.Services.Sound.Play(SoundNames.Finish, 0.75f, 1f, 0.25f);
        // Paid as the car leaves the lot, not when its shrink ends: a save in between has no car to keep.
        if (!isSpecialCar)
            gc.CurrencyToAdd = gc.currencyToAdd + (gc.GetShopCarPrice(carLevel) / (Value)2);
        World.Tweens.Scale(SceneObject, 0f, 0.05f).OnComplete(SceneObject.Destroy);
    }

    void RefuseSale()
    {
        if (InformationPopupController.Instance is not { } info)
            return;
        info.ShowNotification(string.Empty);
        if (info.cantSellMessage is not null)
            Translations.Show(info.cantSellMessage, TutorialController.IsActive ? "Can't sell car right now" : "Can't sell your last car");
    }

    /// <summary>
    /// Compares canvas positions, with the edges left out: for a button centred at X 300, a pointer
    /// at 359 is over it and one at 360 is not. Without a button the answer is false.
    /// </summary>
    static bool IsOverSellButton(GameController gc, Vector2 canvas)
    {
        if (gc.sellButton is not { } button)
            return false;
        var p = button.Position;
        return Math.Abs(canvas.X - p.X) < SellZoneHalfWidth && Math.Abs(canvas.Y - p.Y) < SellZoneHalfHeight;
    }

    /// <summary>
    /// Moves both the shown model's sprite and SR, whichever exist, so the two parts of the picture
    /// stay on one layer.
    /// </summary>
    void SetLayer(int layer)
    {
        if (currentDragModel?.GetComponent<Sprite>() is { } s)
            s.SortingLayer = layer;
        if (SR is not null)
            SR.SortingLayer = layer;
    }
}
