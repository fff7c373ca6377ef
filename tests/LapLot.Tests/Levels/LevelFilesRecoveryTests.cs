using System.Globalization;
using LapLot.Engine.Files;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>
/// What the levels keep across a crash, lost preferences and switches: the timeline and the unlocked areas
/// survive, and no span of time is paid twice.
/// </summary>
[Collection("World")]
public sealed class LevelFilesRecoveryTests
{
    const string ActiveSecondsLine = "active Earning seconds:";

    /// <summary>The first level with a car racing, closed once so that its game file and the timeline exist.</summary>
    static void PlayWithARacerAndClose(LevelsGame game)
    {
        game.Open();
        game.PlaceCar(0, 4).HandleRaceStart(fromLoad: true);
        game.Step();
        game.Close();
    }

    [Fact]
    public void A_timeline_left_only_as_its_temp_file_by_a_crash_is_recovered_and_the_time_away_paid()
    {
        using var game = new LevelsGame();
        PlayWithARacerAndClose(game);
        File.Move(game.TimelinePath, game.TimelinePath + AtomicFile.TempSuffix);
        game.Clock.Advance(TimeSpan.FromHours(1));

        game.Open();
        var balanceBefore = LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);
        game.Step(3);

        Assert.False(game.Logged("Earnings:InitializeLevelSaveData!"));
        Assert.True(IdleEarningsPopupController.Instance!.IsOpen);
        Assert.True(LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd) >= balanceBefore);
        Assert.True(File.Exists(game.TimelinePath));
        Assert.False(File.Exists(game.TimelinePath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Preferences_that_lost_every_key_keep_the_areas_with_a_game_file_and_the_timeline()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.SwitchTo(1);
        game.PlaceCar(0, 2).HandleRaceStart(fromLoad: true);
        game.SwitchTo(0);
        game.Close();
        var timeline = File.ReadAllBytes(game.TimelinePath);
        var unpaid = game.ReadTimeline()!.levelData[GameScenes.SecondLevel].list.Count;
        Assert.True(unpaid > 0);

        // A damaged preferences file reads as an empty one.
        game.Preferences.Load(new Dictionary<string, string>());
        game.Open();

        Assert.True(game.Setting(1).unlocked);
        Assert.True(game.IsShown("levelButton1"));
        Assert.True(game.Manager.levelSaveData.levelData[GameScenes.SecondLevel].list.Count >= unpaid);
        Assert.Equal(timeline, File.ReadAllBytes(game.TimelinePath));
        Assert.True(game.Logged("has a game file but the preferences do not say it is unlocked"));
    }

    [Fact]
    public void A_level_switch_pays_the_level_left_only_for_the_time_its_scene_was_gone()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.PlaceCar(0, 4).HandleRaceStart(fromLoad: true);
        game.Step();

        // The clock moves with the game here, as it does on a device.
        void Play(double seconds)
        {
            var until = game.World.Time.Time + seconds;
            while (game.World.Time.Time < until)
            {
                game.World.Step(LevelsGame.Frame);
                game.Clock.Advance(TimeSpan.FromTicks((long)(LevelsGame.Frame * TimeSpan.TicksPerSecond)));
            }
        }

        var firstPress = game.Clock.UtcNow;
        game.Click("levelButton1");
        Play(LevelManager.SceneLoadDelay + 1);
        Assert.Equal(GameScenes.SecondLevel, game.Scene);
        Play(60);
        var secondPress = game.Clock.UtcNow;
        game.Click("levelButton0");
        Play(LevelManager.SceneLoadDelay + 1);
        Assert.Equal(GameScenes.Main, game.Scene);

        // The first level ran live through the delay of the way out and was gone just as long on the way back.
        var paid = game.Log.Lines.Select(l => l.Message).Last(m => m.Contains(ActiveSecondsLine, StringComparison.Ordinal));
        var seconds = double.Parse(paid.Split(ActiveSecondsLine)[1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, (secondPress - firstPress).TotalSeconds - 0.1, (secondPress - firstPress).TotalSeconds + 0.1);
    }
}
