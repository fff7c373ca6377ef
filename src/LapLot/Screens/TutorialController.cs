using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Lot;
using LapLot.Monetisation;

namespace LapLot.Screens;

public enum TutorialStage
{
    Buy = 0,
    Merge = 1,
    Race = 2,
    Recall = 3,
    Free = 4,
}

/// <summary>
/// The first game's walk through the core loop: buy a second car, merge the two, race the merged car, call
/// it back once it has earned. Each step ends by itself when the game shows it done; the hints are shown by
/// playing their animation forward and hidden by playing it backwards. The tutorial is running while its
/// object is shown; <see cref="DeactivateTutorial"/> hides it for good and marks it watched.
/// </summary>
public sealed class TutorialController : Component
{
    public const string ShowBuyId = "ShowBuy";
    public const string ShowMergeId = "ShowMerge";
    public const string ShowRaceId = "ShowRace";
    public const string ShowRecallId = "ShowRecall";

    /// <summary>The last hint fades before the tutorial's object goes.</summary>
    public const float DeactivateDelay = 0.5f;

    public const string CompleteFirst = "Please complete the tutorial";

    /// <summary>Said to a player of the merge step whose drop would not merge the two cars.</summary>
    public const string MergeHelp = "Drag one of the matching cars onto the other";

    public TweenAnimation? buyTutorial;
    public TweenAnimation? mergeTutorial;
    public TweenAnimation? raceTutorial;
    public TweenAnimation? recallTutorial;
    public TutorialStage tutStage = TutorialStage.Buy;
    public bool shownRecall;
    public bool shownRace = true;
    public string TutorialSceneName = "Main";

    /// <summary>The spots the merge hint's hand slides between, from the first to the second.</summary>
    (ParkingSpot From, ParkingSpot To)? mergePointed;

    /// <summary>The level's tutorial; kept with the running world, so a new world never sees an old one.</summary>
    public static TutorialController? Instance
    {
        get => GameState.CurrentOrNone?.tutorial is { SceneObject.IsDestroyed: false } t ? t : null;
        private set => GameState.Current.tutorial = value;
    }

    /// <summary>Whether the tutorial is running: its object is shown.</summary>
    public static bool IsActive => Instance is { } t && t.SceneObject.ActiveSelf;

    /// <summary>The running tutorial's step; <see cref="TutorialStage.Free"/> without one.</summary>
    public static TutorialStage Stage => Instance?.tutStage ?? TutorialStage.Free;

    public TutorialStage TutStage => tutStage;

    /// <summary>What a refusal tells the player: at the merge step, how to merge; otherwise to finish the tutorial first.</summary>
    public static string Refusal => Stage == TutorialStage.Merge ? MergeHelp : CompleteFirst;

    /// <summary>
    /// Whether the merge step lets <paramref name="car"/> be dropped on <paramref name="spot"/>: only onto a car it
    /// merges with, whichever of the two is dragged. Special cars sit the tutorial out: merging them is not the step.
    /// </summary>
    public static bool LetsMerge(Car car, ParkingSpot spot) =>
        !car.isSpecialCar && spot.CurrCar is { isSpecialCar: false, IsRacing: false } other && other != car && !car.IsRacing
        && ParkingController.Instance is { } lot && lot.CheckIfMergeable(spot, car);

    /// <summary>The first two parked cars on the lot that merge with each other, by spot order; null when none do.</summary>
    public static (ParkingSpot First, ParkingSpot Second)? MergePair()
    {
        if (ParkingController.Instance is not { } lot)
            return null;
        var spots = lot.parkingSpots;
        for (var i = 0; i < spots.Count; i++)
        {
            if (!spots[i].IsUnlocked || spots[i].CurrCar is not { IsMerging: false } car)
                continue;
            for (var j = i + 1; j < spots.Count; j++)
            {
                if (spots[j].IsUnlocked && spots[j].CurrCar is { IsMerging: false } && LetsMerge(car, spots[j]))
                    return (spots[i], spots[j]);
            }
        }
        return null;
    }

    protected override void Awake()
    {
        if (Instance is null)
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (GameState.CurrentOrNone is { } state && state.tutorial == this)
            state.tutorial = null;
    }

    protected override void Start()
    {
        var watched = GameController.Instance is not { WatchedTutorial: 0 };
        if (!watched && ZintraTest.Instance is null && World.Scenes.ActiveSceneName == TutorialSceneName)
        {
            tutStage = TutorialStage.Buy;
            ShowBuyTutorial();
            return;
        }
        DeactivateTutorial();
    }

    protected override void Update()
    {
        if (GameController.Instance is not { } gc)
            return;
        switch (tutStage)
        {
            case TutorialStage.Buy:
                UpdateBuy(gc);
                break;
            case TutorialStage.Merge:
                UpdateMerge(gc);
                break;
            case TutorialStage.Race:
                UpdateRace(gc);
                break;
            case TutorialStage.Recall:
                UpdateRecall(gc);
                break;
            case TutorialStage.Free:
                break;
        }
    }

    void UpdateBuy(GameController gc)
    {
        if (gc.CarsOwned <= 1)
            return;
        buyTutorial?.PlayBackwards(ShowBuyId);
        ShowMergeTutorial();
    }

    void UpdateMerge(GameController gc)
    {
        // Buying a third car now would leave nothing to merge it with.
        if (gc.buyButton is { ActiveSelf: true } buy)
            buy.SetActive(false);
        if (!gc.CheckCarUnlocked(1))
        {
            PointAtMergePair();
            return;
        }
        mergeTutorial?.PlayBackwards(ShowMergeId);
        tutStage = TutorialStage.Race;
        raceTutorial?.SceneObject.SetActive(true);
        if (raceTutorial is not null && MergedCarSpot() is { } spot)
        {
            var hint = raceTutorial.SceneObject.GetComponent<TutorialHint>();
            hint?.MoveTo(CanvasPoint(spot.SceneObject));
            if (gc.raceStartObject is { } start)
                hint?.Point(CanvasPoint(spot.SceneObject), CanvasPoint(start));
        }
        Show(raceTutorial, ShowRaceId);
    }

    void UpdateRace(GameController gc)
    {
        if ((RaceController.Instance?.CurrCarsOnTrack ?? 0) > 0 && shownRace)
            HideRaceTutorial();
        // Only a lap pays a racing car; a prize or a pack collected meanwhile leaves nothing on the track to call
        // back. The first lap may come before the race hint has gone: the recall step starts all the same.
        if (RaceController.Instance is { LapsPaid: > 0 } && !shownRecall)
        {
            shownRecall = true;
            tutStage = TutorialStage.Recall;
            recallTutorial?.SceneObject.SetActive(true);
            if (recallTutorial is not null && RaceController.Instance?.GetFirstActiveRacer()?.CurrParkingSpot is { } spot)
            {
                var hint = recallTutorial.SceneObject.GetComponent<TutorialHint>();
                hint?.MoveTo(CanvasPoint(spot.SceneObject));
                hint?.Point(spot.recallCanvas is { } recall ? CanvasPoint(recall.SceneObject) : CanvasPoint(spot.SceneObject));
            }
            Show(recallTutorial, ShowRecallId);
        }
    }

    void UpdateRecall(GameController gc)
    {
        if ((RaceController.Instance?.CurrCarsOnTrack ?? 0) > 0 || !shownRecall)
            return;
        gc.buyButton?.SetActive(true);
        shownRecall = false;
        recallTutorial?.PlayBackwards(ShowRecallId);
        gc.WatchedTutorial = 1;
        StartRoutine(DeactivateLater());
    }

    IEnumerator<object?> DeactivateLater()
    {
        yield return Wait.Seconds(DeactivateDelay);
        DeactivateTutorial();
    }

    public void DeactivateTutorial()
    {
        tutStage = TutorialStage.Free;
        foreach (var hint in (TweenAnimation?[])[buyTutorial, mergeTutorial, raceTutorial, recallTutorial])
            hint?.SceneObject.GetComponent<TutorialHint>()?.StopPointing();
        SceneObject.SetActive(false);
        if (GameController.Instance is { } gc)
            gc.WatchedTutorial = 1;
    }

    public void ShowBuyTutorial()
    {
        if (buyTutorial is null)
            return;
        buyTutorial.SceneObject.SetActive(true);
        if (GameController.Instance?.buyButton is { } buy)
            buyTutorial.SceneObject.GetComponent<TutorialHint>()?.Point(CanvasPoint(buy));
        Show(buyTutorial, ShowBuyId);
    }

    public void ShowMergeTutorial()
    {
        tutStage = TutorialStage.Merge;
        if (mergeTutorial is null)
            return;
        mergeTutorial.SceneObject.SetActive(true);
        mergePointed = null;
        PointAtMergePair();
        Show(mergeTutorial, ShowMergeId);
    }

    /// <summary>Where the car the merge made stands: the first car on the lot that is not a special car bought meanwhile.</summary>
    static ParkingSpot? MergedCarSpot()
    {
        if (ParkingController.Instance is not { } lot)
            return null;
        return lot.parkingSpots.Find(s => s.IsUnlocked && s.IsTaken && s.CurrCar is { isSpecialCar: false, IsRacing: false }) ?? lot.GetFirstSpotWithCar();
    }

    /// <summary>
    /// The hand slides from the later of the two cars that merge onto the earlier, wherever they stand (a special
    /// car bought meanwhile may hold a spot between them); it follows them should they change.
    /// </summary>
    void PointAtMergePair()
    {
        if (mergeTutorial?.SceneObject.GetComponent<TutorialHint>() is not { } hint || MergePair() is not { } pair)
            return;
        var pointed = (From: pair.Second, To: pair.First);
        if (mergePointed == pointed)
            return;
        mergePointed = pointed;
        hint.Point(CanvasPoint(pointed.From.SceneObject), CanvasPoint(pointed.To.SceneObject));
    }

    public void RestartMergeTutorial()
    {
        mergeTutorial?.SceneObject.SetActive(true);
        mergeTutorial?.Restart(ShowMergeId);
    }

    public void RestartRaceTutorial()
    {
        raceTutorial?.SceneObject.SetActive(true);
        raceTutorial?.Restart(ShowRaceId);
    }

    /// <summary>A hint that has faded out is put away (<see cref="TutorialHint"/>); showing it brings it back first.</summary>
    static void Show(TweenAnimation? hint, string id)
    {
        if (hint is null)
            return;
        hint.SceneObject.SetActive(true);
        hint.PlayForward(id);
    }

    public void HideRaceTutorial()
    {
        shownRace = false;
        raceTutorial?.PlayBackwards(ShowRaceId);
    }

    Vector2 CanvasPoint(SceneObject o) =>
        o.Space == Space.Screen ? new Vector2(o.Position.X, o.Position.Y) : World.Camera.WorldToCanvas(o.Position);
}
