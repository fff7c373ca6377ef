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

    public TweenAnimation? buyTutorial;
    public TweenAnimation? mergeTutorial;
    public TweenAnimation? raceTutorial;
    public TweenAnimation? recallTutorial;
    public TutorialStage tutStage = TutorialStage.Buy;
    public bool shownRecall;
    public bool shownRace = true;
    public string TutorialSceneName = "Main";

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
            return;
        mergeTutorial?.PlayBackwards(ShowMergeId);
        tutStage = TutorialStage.Race;
        raceTutorial?.SceneObject.SetActive(true);
        if (raceTutorial is not null && ParkingController.Instance?.GetFirstSpotWithCar() is { } spot)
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
        // The first money may come before the race hint has gone: the recall step starts all the same.
        if (gc.CurrencyToAdd > 0 && !shownRecall)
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
        // The car bought second is the one the merge step lets the player drag.
        if (ParkingController.Instance is { } lot && lot.parkingSpots.Count > 1)
            mergeTutorial.SceneObject.GetComponent<TutorialHint>()?.Point(CanvasPoint(lot.parkingSpots[1].SceneObject), CanvasPoint(lot.parkingSpots[0].SceneObject));
        Show(mergeTutorial, ShowMergeId);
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
