using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Lot;

/// <summary>
/// The racing half of a car: the drive onto the track, the endless lap along the waypoints, the income
/// at the finish line and the tap speed-up. Lap "speeds" are lap durations in seconds; the pace itself
/// is the time scale of the lap tween.
/// </summary>
public sealed partial class Car
{
    public const float SpeedUpFactor = 1.5f;
    public const float SpeedUpPaceBonus = 0.3f;
    public const float WaypointReach = 1f;
    public const float RewardTextSeconds = 1f;

    /// <summary>
    /// Racing cars are drawn smaller than parked ones: the lot's bays are wider than the road, and a car
    /// at full lot size would cover the track.
    /// </summary>
    public const float RacingScale = 0.62f;

    /// <summary>
    /// How fast a car that joins the lap facing elsewhere (it backs off the start line facing the way the race
    /// goes) turns to the road, per second: the part of the turn left falls by e each 1/rate seconds.
    /// </summary>
    public const float HeadingTurnRate = 8f;

    public int currRacePoint;
    public int nextPoint;
    public int randomWaypoint;
    public bool hypermodeOn;
    public Trail? TR;
    public ParticleEffect? speedParticles;
    public Prefab? rewardText;

    TweenHandle raceTween;
    TweenHandle startTween;

    /// <summary>How far the drawn heading is still turned from the road's, in degrees; it dies away after joining the lap.</summary>
    float headingLag;
    Routine? speedUp;

    public int CurrRacePoint
    {
        get => currRacePoint;
        set => currRacePoint = value;
    }

    public bool IsSpedUp => currSpeed > prevSpeed;

    /// <summary>
    /// The way the car points, in degrees anticlockwise from the right as the player sees it (0 to 360): along
    /// the road while it races, 0 on the lot. The car's body is touched and meets the finish line turned so.
    /// </summary>
    public float Heading => Degrees(SceneObject.LocalEulerAngles.Z);

    public TweenHandle RaceTween => raceTween;

    /// <summary>Lap income divided by the lap duration, racing or not (time spent away).</summary>
    public Value GetCurrencyIgnoreRacing
    {
        get
        {
            var gc = GameController.Instance;
            if (gc is null)
                return 0;
            var perLap = isSpecialCar ? gc.GetSpecialIncomePerLap(specialCarLevel) : gc.GetIncomePerLap(carLevel);
            var lap = isSpecialCar ? gc.GetSpecialCarSpeedByLevel(specialCarLevel) : gc.GetCarSpeedByLevel(carLevel);
            return perLap / (Value)(double)lap;
        }
    }

    /// <summary>Sends the car racing, from a drop on the start line or from a saved game.</summary>
    public void HandleRaceStart(bool fromLoad)
    {
        // A car that was racing when the game was saved goes on racing: the tutorial refuses the player's drops only.
        if (!fromLoad && TutorialController.IsActive && TutorialController.Stage != TutorialStage.Race)
        {
            InformationPopupController.Instance?.ShowNotification(TutorialController.Refusal);
            return;
        }
        if (GameController.Instance is not { } gc || RaceController.Instance is not { } track)
            return;
        gc.CurrencyPerLap = gc.CurrencyPerLap + gc.GetIncomePerLap(carLevel);
        SetRacing(true);
        CurrParkingSpot?.ShowRecallCanvas();
        track.CurrCarsOnTrack = track.CurrCarsOnTrack + 1;
        TrackLimitIndicator.Instance?.EnableFillArrowSprite();
        SceneObject.LocalEulerAngles = RestRotation;

        if (!fromLoad)
        {
            World.Services.Sound.Play(SoundNames.RaceStart, 1f, 1f + (carLevel * -0.05f));
            var entry = track.GetRacePoint(track.GetRacePointCount() - 1);
            var seconds = Vector3.Distance(SceneObject.Position, entry) * 0.5f;
            startTween = World.Tweens.Move(SceneObject, entry, seconds).SetEase(Ease.InQuad).OnComplete(() => track.AddRacer(this)).Handle;
            return;
        }

        currRacePoint = Math.Clamp(randomWaypoint, 0, track.GetRacePointCount() - 1);
        SceneObject.LocalScale = Vector3.One;
        SceneObject.Position = track.GetRacePoint(currRacePoint);
        // The first lap after a load starts part-way round and does not loop; once it ends, the next
        // race-position update makes the usual endless lap.
        var lap = track.LapPath();
        var duration = LapDuration();
        raceTween = World.Tweens.Path(SceneObject, lap, duration).SetEase(Ease.Linear)
            .Goto(lap.FractionAtWaypoint(currRacePoint) * duration).Handle;
        headingLag = 0f;
        FaceAlongRoad(lap);
        track.AddRacer(this);
    }

    /// <summary>Hypermode pace on or off; a car without its lap tween has nothing to change.</summary>
    public void SetHypermode(bool on)
    {
        hypermodeOn = on;
        if (!raceTween.IsActive || GameController.Instance is not { } gc)
            return;
        if (TR is not null)
            TR.Time = on ? gc.HypermodeTrailTime : 0.05f;
        raceTween.TimeScale = on ? gc.HypermodeTimescale : 1f;
    }

    /// <summary>Takes the car off the track and back to its spot.</summary>
    public void StopRacing()
    {
        SetRacing(false);
        currRacePoint = 0;
        SceneObject.LocalScale = Vector3.One;
        SceneObject.LocalEulerAngles = makerRota;
        startTween.Kill();
        raceTween.Kill();
        raceTween = TweenHandle.None;
        StopRoutine(speedUp);
        currSpeed = prevSpeed;
    }

    void UpdateRacePosition()
    {
        if (RaceController.Instance is not { } track || !track.CheckIfActiveRacer(this))
            return;
        if (!raceTween.IsActive)
        {
            // Join the lap where the car is, so it never jumps back to the first waypoint.
            var lap = track.LapPath();
            var duration = LapDuration();
            var nearest = NearestWaypoint(track);
            raceTween = World.Tweens.Path(SceneObject, lap, duration).SetEase(Ease.Linear).SetLoops(-1)
                .Goto(lap.FractionAtWaypoint(nearest) * duration).Handle;
            SetHypermode(hypermodeOn);
            headingLag = ((Heading - RoadHeading(lap) + 540f) % 360f) - 180f;
        }
        SceneObject.LocalScale = new Vector3(RacingScale);
        var count = track.GetRacePointCount();
        nextPoint = (currRacePoint + 2) % count;
        FaceAlongRoad(track.LapPath());
        if (Vector3.Distance(SceneObject.Position, track.GetRacePoint(currRacePoint)) < WaypointReach)
            currRacePoint = (currRacePoint + 1) % count;
        if (!IsSpedUp)
            SetHypermode(Monetisation.RV_AdController.Instance is { HypermodeRunning: true });
    }

    void OnFinishLine(SceneObject area)
    {
        if (GameController.Instance is not { } gc)
            return;
        area.GetComponentInChildren<ParticleEffect>()?.Play();
        area.GetComponent<TweenAnimation>()?.Restart("Finish");
        ChallengeEvents.Count(StatOptions.LapDriven, 1);
        var income = isSpecialCar ? gc.GetSpecialIncomePerLap(specialCarLevel) : gc.GetIncomePerLap(carLevel);
        gc.CurrencyToAdd = gc.currencyToAdd + income;
        RaceController.Instance?.PaidLap();
        ShowReward(income);
        gc.LifetimeEarnings = gc.LifetimeEarnings + income;
        World.Services.Sound.Play(SoundNames.Finish);
    }

    void ShowReward(Value income)
    {
        if (rewardText is null)
            return;
        var pools = ObjectPoolManager.GetInstance(World);
        var text = pools.SpawnObject(rewardText);
        text.Position = new Vector3(SceneObject.Position.X + 0.5f, SceneObject.Position.Y, -5);
        if (text.GetComponentInChildren<Text>() is { } label)
            GameController.SetAmountText(label, income);
        text.GetComponent<FloatingText>()?.Play();
        pools.RemoveObject(text, RewardTextSeconds);
    }

    /// <summary>A tap on a racing car: a short burst of speed that fades back to the normal pace.</summary>
    void StartSpeedUp()
    {
        World.Services.Sound.Play(SoundNames.SpeedUp, 1f, 1f + (carLevel * -0.05f));
        speedUp = StartRoutine(SpeedUpBurst());
        ChallengeEvents.Count(StatOptions.CarSpedUp, 1);
    }

    IEnumerator<object?> SpeedUpBurst()
    {
        if (!raceTween.IsActive || GameController.Instance is not { } gc)
            yield break;
        speedParticles?.Play();
        currSpeed = prevSpeed * SpeedUpFactor;
        raceTween.TimeScale = gc.HypermodeTimescale + SpeedUpPaceBonus;
        if (TR is not null)
            TR.Time = gc.HypermodeTrailTime + 0.75f;
        yield return Wait.Seconds(0.25f);
        while (currSpeed > prevSpeed)
        {
            currSpeed -= World.Time.DeltaTime * (currSpeed - prevSpeed + 1);
            currSpeed = Math.Clamp(currSpeed, prevSpeed, prevSpeed * SpeedUpFactor);
            yield return null;
        }
        var from = raceTween.TimeScale;
        var to = gc.HypermodeTimescale;
        var handle = raceTween;
        World.Tweens.Float(from, to, 0.125f, v => handle.TimeScale = v);
        if (TR is not null)
            TR.Time = gc.HypermodeTrailTime;
        speedParticles?.Stop();
    }

    void SetRacing(bool racing)
    {
        isRacing = racing;
        isRacingOnLoad = racing;
        if (TR is not null)
            TR.Emitting = racing;
        World.Tweens.KillTweensOf(SceneObject, "pop");
        SceneObject.LocalEulerAngles = racing ? racingRota : new Vector3(45, 150, 0);
        if (currentDragModel?.GetComponent<Animator>() is { } animator)
            animator.SetBool("IsRun", racing);
        if (!racing)
            Turn(0f);
    }

    /// <summary>
    /// Turns the car, its picture with it, to the road's direction where the lap tween has it, less what is left
    /// of the turn it joined the lap with. The tween places the car after this frame's hooks, so this is where it
    /// stood on the lap a frame ago: a step of a few hundredths of a degree.
    /// </summary>
    void FaceAlongRoad(CatmullRomPath lap)
    {
        headingLag *= MathF.Exp(-World.Time.DeltaTime * HeadingTurnRate);
        if (Math.Abs(headingLag) < 0.01f)
            headingLag = 0f;
        Turn(RoadHeading(lap) + headingLag);
    }

    /// <summary>The road's direction at the car's place on its lap tween, in degrees.</summary>
    float RoadHeading(CatmullRomPath lap)
    {
        var d = lap.DirectionAt(raceTween.Tween?.Progress ?? 0f);
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// Turns the body and the picture shown: the renderer turns a world picture by its own object's angle, and the
    /// picture lives on a model under the car.
    /// </summary>
    void Turn(float degrees)
    {
        var z = Degrees(degrees);
        SceneObject.LocalEulerAngles = SceneObject.LocalEulerAngles with { Z = z };
        if (currentDragModel is { } shown)
            shown.LocalEulerAngles = shown.LocalEulerAngles with { Z = z };
    }

    /// <summary>An angle brought into 0 to 360 degrees.</summary>
    static float Degrees(float angle)
    {
        var a = angle % 360f;
        return a < 0f ? a + 360f : a;
    }

    int NearestWaypoint(RaceController track)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < track.GetRacePointCount(); i++)
        {
            var d = Vector3.DistanceSquared(track.GetRacePoint(i), SceneObject.Position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    float LapDuration()
    {
        var gc = GameController.Instance!;
        return isSpecialCar ? gc.GetSpecialCarSpeedByLevel(specialCarLevel) : gc.GetCarSpeedByLevel(carLevel);
    }
}
