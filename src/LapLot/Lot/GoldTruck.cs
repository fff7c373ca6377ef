using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Lot;

/// <summary>
/// The bonus truck the random rewards send onto the track. It laps the waypoints by itself; every tap pays a
/// share of a car price into the pending income, and the last tap breaks it open. Left alone it drives away
/// after <see cref="dissapearTimer"/> seconds. Either way it fades out and removes itself; nothing of it is saved.
/// </summary>
public sealed class GoldTruck : Component, IPointerHandler
{
    public const string SpawnTweenId = "GoldTruckSpawn";
    public const string HitTweenId = "GoldTruckHit";
    public const string DeathTweenId = "GoldTruckDeath";
    public const string DissapearTweenId = "GoldTruckDissapear";
    public const string DeadParameter = "IsDead";

    /// <summary>The truck starts at one of this many waypoints, whatever the track has; a number past the last stands for the first.</summary>
    public const int StartWaypointChoices = 15;

    /// <summary>Closer than this to the waypoint it heads for, the truck looks on to the next.</summary>
    public const float WaypointReach = 0.5f;

    /// <summary>The payout of a tap rises from this far ahead of the truck, toward where it is going.</summary>
    public const float RewardTextLead = 1f;

    public const float RewardTextSeconds = 2f;

    /// <summary>The price the truck pays a share of is that of the car this many levels below the highest unlocked one.</summary>
    public const int PriceLevelsBelowTop = 4;

    public const float FadeStep = 0.1f;
    public const float FadeStepSeconds = 0.1f;
    public const float DestroyAfterFadeSeconds = 1f;

    /// <summary>Turning speed: the lap time taken from this gives the share of the turn made per second.</summary>
    const float TurnRateBase = 11f;

    /// <summary>The truck model; its animator's "IsDead" turns it into the opened truck.</summary>
    public SceneObject? Gameobj;

    /// <summary>The part of the model that fades out at the end; its picture is <see cref="boxMaterial"/>.</summary>
    public SceneObject? danObject;
    public Graphic? boxMaterial;

    /// <summary>The truck's picture once it has been tapped open; none keeps the picture it has.</summary>
    public Art openedArt = Art.None;

    /// <summary>The small picture over the truck that invites a tap; hidden once the truck has ended.</summary>
    public SceneObject? childSprite;

    public Prefab? rewardTextObject;
    public SceneObject[] gameobjectsToDisable = [];
    public int health = 3;
    public float earnPercentageMin = 10;
    public float earnPercentageMax = 50;
    public float dissapearTimer = 10;
    public float moveSpeedInSeconds = 3;

    public ParticleEffect? leftCoinDust;
    public ParticleEffect? rightCoinDust;
    public ParticleEffect? spawnParticles;
    public ParticleEffect? hitParticles;
    public ParticleEffect? dissapearParticles;
    public ParticleEffect? deathParticles;

    public Value earningsPerTap;
    public float currDissapearTimer;
    public bool isDissapeared;
    public bool isDead;
    public int currRacePoint;

    TweenHandle raceTween;

    public TweenHandle RaceTween => raceTween;

    /// <summary>The truck no longer drives or pays: tapped out or gone.</summary>
    public bool HasEnded => isDead || isDissapeared;

    protected override void Start()
    {
        boxMaterial ??= danObject?.GetComponent<Graphic>();
        if (boxMaterial is not null)
            boxMaterial.Alpha = 1f;
        leftCoinDust?.Play();
        rightCoinDust?.Play();
        spawnParticles?.Play();
        CalculateEarningsPerTap();

        currRacePoint = World.Random.Range(0, StartWaypointChoices);
        if (RaceController.Instance is not { } track || track.GetRacePointCount() == 0)
        {
            Log.Warning("The gold truck found no track to drive; it drives away at once.");
            Dissapear();
            return;
        }
        SceneObject.Position = track.GetRacePoint(currRacePoint);
        FaceAtOnce(track.GetRacePoint(NextWaypoint(track, currRacePoint)));
        RestartTweens(SpawnTweenId);

        var lap = track.LapPath();
        var start = currRacePoint < track.GetRacePointCount() ? currRacePoint : 0;
        raceTween = World.Tweens.Path(SceneObject, lap, moveSpeedInSeconds).SetEase(Ease.Linear)
            .Goto(lap.FractionAtWaypoint(start) * moveSpeedInSeconds).Handle;
    }

    /// <summary>Three taps together pay p percent (p drawn between the two percentages) of the shop price of the car four levels below the top.</summary>
    public void CalculateEarningsPerTap()
    {
        if (GameController.Instance is not { } gc)
            return;
        var p = World.Random.Range(earnPercentageMin, earnPercentageMax);
        var level = Math.Clamp(gc.GetHighestCarLevel() - PriceLevelsBelowTop, 0, 100);
        earningsPerTap = gc.GetShopCarPrice(level) * (Value)(double)p / (Value)100 / (Value)Math.Max(health, 1);
    }

    protected override void Update()
    {
        if (HasEnded || RaceController.Instance is not { } track || track.GetRacePointCount() == 0)
            return;
        var target = track.GetRacePoint(currRacePoint);
        LookAtTarget(target);
        if (Vector3.Distance(SceneObject.Position, target) < WaypointReach)
            currRacePoint = NextWaypoint(track, currRacePoint);
        if (!raceTween.IsActive)
        {
            // The first run started part-way round and stopped at the end of the lap; from there it loops.
            raceTween = World.Tweens.Path(SceneObject, track.LapPath(), moveSpeedInSeconds).SetEase(Ease.Linear).SetLoops(-1).Handle;
        }
        if (currDissapearTimer > dissapearTimer)
            Dissapear();
        else
            currDissapearTimer += World.Time.DeltaTime;
    }

    /// <summary>Turns the truck part of the way toward the point each frame, so it swings round the bends.</summary>
    public void LookAtTarget(Vector3 target)
    {
        var toward = target - SceneObject.Position;
        if (toward.LengthSquared() < 1e-6f)
            return;
        var wanted = MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI;
        var angles = SceneObject.LocalEulerAngles;
        var delta = ((wanted - angles.Z + 540f) % 360f) - 180f;
        var share = Math.Clamp(World.Time.DeltaTime * (TurnRateBase - moveSpeedInSeconds), 0f, 1f);
        SceneObject.LocalEulerAngles = angles with { Z = angles.Z + (delta * share) };
    }

    public void OnPointerDown(PointerEventData pointer) => Hit();

    public void OnDrag(PointerEventData pointer)
    {
    }

    public void OnPointerUp(PointerEventData pointer)
    {
    }

    /// <summary>A tap: pays one share and shows it; the last share breaks the truck open.</summary>
    public void Hit()
    {
        if (HasEnded || health < 0)
            return;
        hitParticles?.Play();
        RestartTweens(HitTweenId);
        health--;
        World.Services.Sound.Play(SoundNames.ClickBox);
        ShowReward();
        if (GameController.Instance is { } gc)
            gc.CurrencyToAdd = gc.currencyToAdd + earningsPerTap;
        if (health > 0)
            return;

        isDead = true;
        deathParticles?.Play();
        RestartTweens(DeathTweenId);
        if (!openedArt.IsNone && boxMaterial is Graphic picture)
            picture.Art = openedArt;
        End();
    }

    /// <summary>The truck drives off untouched; it pays nothing more.</summary>
    public void Dissapear()
    {
        if (HasEnded)
            return;
        isDissapeared = true;
        raceTween.Kill();
        dissapearParticles?.Play();
        RestartTweens(DissapearTweenId);
        End();
    }

    void End()
    {
        foreach (var o in gameobjectsToDisable)
            o.SetActive(false);
        Gameobj?.GetComponent<Animator>()?.SetBool(DeadParameter, true);
        childSprite?.SetActive(false);
        if (GetComponent<Collider>() is { } body)
            body.Enabled = false;
        raceTween.Kill();
        raceTween = TweenHandle.None;
        StartRoutine(FadeOut());
    }

    void ShowReward()
    {
        if (rewardTextObject is null)
            return;
        var pools = ObjectPoolManager.GetInstance(World);
        var text = pools.SpawnObject(rewardTextObject);
        var position = SceneObject.Position;
        if (RaceController.Instance is { } track && track.GetRacePointCount() > 0)
        {
            var toward = track.GetRacePoint(currRacePoint) - position;
            if (toward.LengthSquared() > 1e-6f)
                position += Vector3.Normalize(toward) * RewardTextLead;
        }
        text.Position = position;
        if (text.GetComponentInChildren<Text>() is { } label)
            GameController.SetAmountText(label, earningsPerTap);
        text.GetComponent<FloatingText>()?.Play();
        pools.RemoveObject(text, RewardTextSeconds);
    }

    IEnumerator<object?> FadeOut()
    {
        while (boxMaterial is { Alpha: > 0f } picture)
        {
            picture.Alpha = Math.Max(0f, picture.Alpha - FadeStep);
            yield return Wait.Seconds(FadeStepSeconds);
        }
        yield return Wait.Seconds(DestroyAfterFadeSeconds);
        SceneObject.Destroy();
    }

    void RestartTweens(string id) => TweenAnimation.RestartUnder(SceneObject, id);

    void FaceAtOnce(Vector3 target)
    {
        var toward = target - SceneObject.Position;
        if (toward.LengthSquared() > 1e-6f)
            SceneObject.LocalEulerAngles = SceneObject.LocalEulerAngles with { Z = MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI };
    }

    static int NextWaypoint(RaceController track, int index) => index + 1 < track.GetRacePointCount() ? index + 1 : 0;
}
