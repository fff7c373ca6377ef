using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

/// <summary>The gold truck on the track: what its taps pay, how it ends, and that it ends however it is left.</summary>
[Collection("World")]
public sealed class GoldTruckTests
{
    /// <summary>Sends the level's own truck onto the track with a fixed payout share, and runs its first frame.</summary>
    static GoldTruck SendTruck(LevelFixture level, float percentage = 30)
    {
        var template = RandomRewardController.Instance!.goldTruck!;
        var truck = level.World.Instantiate(template, Vector3.Zero).RequireComponent<GoldTruck>();
        truck.earnPercentageMin = percentage;
        truck.earnPercentageMax = percentage;
        level.Step();
        return truck;
    }

    /// <summary>Presses and releases where the truck is now, as a click of the host does, and runs that frame.</summary>
    static void Tap(LevelFixture level, GoldTruck truck)
    {
        var at = level.World.Camera.WorldToCanvas(truck.SceneObject.Position);
        level.World.PointerDown(at);
        level.World.PointerUp(at);
        level.Step();
    }

    /// <summary>Balance and pending income together: what the roll-up moves between them never changes the sum.</summary>
    static double Owned(GameController gc) => LevelFixture.Amount(gc.currCurrency + gc.currencyToAdd);

    /// <summary>Car level 0's shop price made 900 (its prices carry a factor that is not exactly 0.6).</summary>
    static void PriceLevelZeroAt900(GameController gc)
    {
        gc.carsBought[0] = 0;
        gc.shopStartPrices[0] = 900 / LevelFixture.Amount(gc.GetShopCarPrice(0) / gc.shopStartPrices[0]);
    }

    [Fact]
    public void Three_taps_pay_thirty_percent_of_900_in_shares_of_90_and_break_the_truck_open()
    {
        using var level = new LevelFixture();
        PriceLevelZeroAt900(level.Game);
        Assert.Equal(900, LevelFixture.Amount(level.Game.GetShopCarPrice(0)), 6);
        var truck = SendTruck(level);
        var before = Owned(level.Game);
        var paid = new List<double>();

        for (var tap = 0; tap < 3; tap++)
        {
            var owned = Owned(level.Game);
            Tap(level, truck);
            paid.Add(Owned(level.Game) - owned);
        }

        Assert.All(paid, p => Assert.Equal(90, p, 6));
        Assert.Equal(270, Owned(level.Game) - before, 6);
        Assert.Equal(3, level.Sounds.Played.Count(s => s == SoundNames.ClickBox));
        Assert.True(truck.isDead);
        Assert.True(truck.GetComponent<Animator>()!.GetBool(GoldTruck.DeadParameter));
        Assert.False(truck.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new Art(ArtKinds.GoldTruck, 1), truck.boxMaterial!.Art);
        Assert.False(truck.RaceTween.IsActive);
        // Each tap's share rises from the pool, shown as the game shows money.
        var texts = level.World.AllObjects().Where(o => o.Name.StartsWith(GoldTruckTemplate.RewardText.Name, StringComparison.Ordinal) && o.ActiveInHierarchy && o.GetComponent<Text>() is not null).ToList();
        Assert.Equal(3, texts.Count);
        Assert.All(texts, t => Assert.Equal("90", t.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void A_tap_while_the_opened_truck_fades_pays_nothing_and_the_truck_is_gone_soon_after()
    {
        using var level = new LevelFixture();
        var truck = SendTruck(level);
        for (var tap = 0; tap < 3; tap++)
            Tap(level, truck);
        level.Step(20);
        var faded = truck.boxMaterial!.Alpha;
        var owned = Owned(level.Game);
        var clicks = level.Sounds.Played.Count;

        Tap(level, truck);
        truck.Hit();

        Assert.InRange(faded, 0.01f, 0.9f);
        Assert.Equal(owned, Owned(level.Game), 6);
        Assert.Equal(clicks, level.Sounds.Played.Count);
        // A second of fading in tenths, then a second more, and the object is gone.
        level.Step(60 + 60);
        Assert.True(truck.IsDestroyed);
        Assert.Null(level.World.Find(GoldTruckTemplate.Name));
    }

    [Theory]
    // Four levels below the highest unlocked one, never below level 0.
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(7, 3)]
    [InlineData(12, 8)]
    public void Taps_pay_a_share_of_the_price_of_the_car_four_levels_below_the_top(int highest, int priced)
    {
        using var level = new LevelFixture();
        for (var l = 0; l <= highest; l++)
            level.Game.UnlockCar(l, false);

        var truck = SendTruck(level, percentage: 45);

        var expected = level.Game.GetShopCarPrice(priced) * (Value)(double)45f / (Value)100 / (Value)3;
        Assert.Equal(LevelFixture.Amount(expected), LevelFixture.Amount(truck.earningsPerTap), 6);
    }

    [Fact]
    public void Left_alone_the_truck_laps_the_track_for_ten_seconds_then_drives_off_and_takes_no_taps()
    {
        using var level = new LevelFixture();
        var truck = SendTruck(level);
        var track = RaceController.Instance!;

        // Past its first part-lap it keeps going round, and it stays on the road.
        level.Step(60 * 5);
        Assert.True(truck.RaceTween.IsActive);
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            level.Step();
            seen.Add(NearestWaypoint(track, truck.SceneObject.Position));
            Assert.True(DistanceToLap(track, truck.SceneObject.Position) < 0.05f, "the truck left the road");
        }
        Assert.Equal(track.GetRacePointCount(), seen.Count);

        // Ten seconds after it started, within a frame or two.
        level.Step(595 - 541);
        Assert.False(truck.HasEnded);
        level.Step(8);
        Assert.True(truck.isDissapeared);
        Assert.False(truck.isDead);
        var owned = Owned(level.Game);
        Tap(level, truck);
        truck.Hit();
        Assert.Equal(owned, Owned(level.Game), 6);
        Assert.DoesNotContain(SoundNames.ClickBox, level.Sounds.Played);

        level.Step(60 * 2 + 10);
        Assert.True(truck.IsDestroyed);
    }

    static float DistanceToLap(RaceController track, Vector3 at)
    {
        var lap = track.LapPath();
        var best = float.MaxValue;
        for (var i = 0; i <= 4000; i++)
            best = Math.Min(best, Vector3.Distance(lap.PointAt(i / 4000f), at));
        return best;
    }

    static int NearestWaypoint(RaceController track, Vector3 at)
    {
        var best = 0;
        for (var i = 1; i < track.GetRacePointCount(); i++)
        {
            if (Vector3.Distance(track.GetRacePoint(i), at) < Vector3.Distance(track.GetRacePoint(best), at))
                best = i;
        }
        return best;
    }
}
