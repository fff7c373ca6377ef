/*
 * Checks the tester's cheat that, a short delay after a scene starts, unlocks the cars, pays money
 * and opens the area. A preference stored under the scene's name marks it as done, so each test
 * keeps its MemoryPreferences at hand to read or preset that mark. Runs are counted by the log
 * lines that start with Ran.
 */
using LapLot.Engine.Services;
using LapLot.Monetisation;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class UnlockAllCheatTests
{
    const string Ran = "The unlock-all cheat ran";

    [Fact]
    public void The_cheat_unlocks_every_car_pays_ten_prices_and_opens_the_area_once_per_scene_name()
    {
        var prefs = new MemoryPreferences();
        using var level = new LevelFixture(services: LevelFixture.AnsweredRateUs(WorldServices.ForTests(preferences: prefs)), tools: new TesterTools { UnlockAllCheat = true });
        // Balance and pending money are added together, so the sum is the same whether or not the
        // payment has been counted in yet.
        var money = LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);
        Assert.False(level.Game.CheckCarUnlocked(1));

        level.Step(PopupTestKit.Frames(UnlockAllCheat.DelaySeconds) + 1);

        var top = level.Game.CarLevelCount - 1;
        Assert.All(Enumerable.Range(0, top + 1), l => Assert.True(level.Game.CheckCarUnlocked(l)));
        var expected = money + (10 * LevelFixture.Amount(level.Game.GetShopCarPrice(top)));
        // The tolerance grows with the amount, as rounding does in large doubles: an expected
        // 5,000,000 may be off by 0.005.
        Assert.Equal(expected, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), expected * 1e-9);
        Assert.True(level.Game.areaUnlocked);
        Assert.Equal(1, prefs.GetInt(GameScenes.Main));
        // Unlocking in bulk must not leave the popup that greets a single new car.
        Assert.DoesNotContain("UnlockPopup", GameStateReport.OpenPopups(level.World));

        // The same scene again: nothing more. Another scene name has its own turn.
        level.World.Scenes.Load(GameScenes.Main);
        level.Step(30);
        Assert.Single(level.Log.Lines, l => l.Message.StartsWith(Ran, StringComparison.Ordinal));
        level.World.Scenes.Load(GameScenes.SecondLevel);
        level.Step(30);
        Assert.Equal(2, level.Log.Lines.Count(l => l.Message.StartsWith(Ran, StringComparison.Ordinal)));
        Assert.Equal(1, prefs.GetInt(GameScenes.SecondLevel));
        // Loading scenes must not pile up cheat objects.
        Assert.Single(level.World.AllObjects(), o => o.GetComponent<UnlockAllCheat>() is not null);
    }

    [Fact]
    public void A_device_that_had_the_cheat_in_a_scene_never_has_it_there_again()
    {
        var prefs = new MemoryPreferences();
        // Set before the fixture is built, so the mark is there when the scene starts.
        prefs.SetInt(GameScenes.Main, 1);
        using var level = new LevelFixture(services: LevelFixture.AnsweredRateUs(WorldServices.ForTests(preferences: prefs)), tools: new TesterTools { UnlockAllCheat = true });

        // Thirty steps outlast the delay, as the second scene's run in the test above shows, so
        // the absence checked below is not just a matter of looking too early.
        level.Step(30);

        Assert.False(level.Game.CheckCarUnlocked(1));
        Assert.False(level.Game.areaUnlocked);
        Assert.DoesNotContain(level.Log.Lines, l => l.Message.StartsWith(Ran, StringComparison.Ordinal));
    }
}
