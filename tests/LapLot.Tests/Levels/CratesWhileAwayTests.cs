using LapLot.Engine;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>Crates earned while the game was closed, as a restart finds them, whatever the clock did meanwhile.</summary>
[Collection("World")]
public sealed class CratesWhileAwayTests
{
    static int CrateCount(LevelsGame game) =>
        game.Lot.parkingSpots.Count(s => s.CurrCar is { giftWrapped: true, isGiftBox: false });

    /// <summary>A first game with its lot partly used, closed with <paramref name="free"/> spots open.</summary>
    static LevelsGame Played(int free)
    {
        var game = new LevelsGame();
        game.Open();
        for (var i = 0; game.Lot.GetAmountOfOpenSpots() > free; i++)
        {
            if (game.Lot.GetParkingSpotById(i) is { IsUnlocked: true, IsTaken: false })
                game.PlaceCar(i, 0);
        }
        game.Step(30);
        return game;
    }

    [Theory]
    // One crate per ten minutes away, as many as the free spots take.
    [InlineData(25, 3, 2)]
    [InlineData(35, 3, 3)]
    [InlineData(9, 3, 0)]
    // A jump of days fills the free spots and no more.
    [InlineData(60 * 24 * 30, 3, 3)]
    // A clock put back a day: no time away, no crates.
    [InlineData(-60 * 24, 3, 0)]
    public void A_restart_drops_the_crates_earned_while_away(int minutesAway, int free, int crates)
    {
        using var game = Played(free);
        game.Close();
        game.Clock.Advance(TimeSpan.FromMinutes(minutesAway));

        game.Open();
        game.Step();

        Assert.Equal(LevelScene.CrateSpawnMinutes, RandomRewardController.Instance!.GetCrateSpawnFrequency());
        Assert.Equal(crates, CrateCount(game));
        Assert.Equal(free - crates, game.Lot.GetAmountOfOpenSpots());
        // The reward clock starts from nothing, whatever the clock did.
        Assert.InRange(RandomRewardController.Instance.randomTime, 30, 89);
        Assert.InRange(RandomRewardController.Instance.currTime, 0, 1);
    }

    [Fact]
    public void Crates_left_closed_come_back_as_crates_and_a_second_restart_adds_none_for_the_same_absence()
    {
        using var game = Played(3);
        game.Close();
        game.Clock.Advance(TimeSpan.FromMinutes(25));
        game.Open();
        game.Step(60);
        Assert.Equal(2, CrateCount(game));

        game.Restart();
        game.Step();

        Assert.Equal(2, CrateCount(game));
        var crates = game.Lot.parkingSpots.Select(s => s.CurrCar).OfType<Car>().Where(c => c.giftWrapped).ToList();
        Assert.All(crates, c =>
        {
            Assert.True(c.IsGiftWrapped);
            Assert.Equal(new Art(ArtKinds.Crate), c.giftWrapping!.Art);
            Assert.True(c.egg!.ActiveSelf);
        });
    }
}
