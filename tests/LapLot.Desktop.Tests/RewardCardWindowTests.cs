using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The daily tasks' reward cards in the real window: each amount says what it counts.</summary>
public sealed class RewardCardWindowTests
{
    /// <summary>With seed 9 a new game's panel holds "Tap racing cars 20 times to speed them up", paid in boost.</summary>
    [SkippableTheory]
    [InlineData("en", "Tap racing cars 20 times to speed them up", "60 s")]
    [InlineData("zh-CH", "点击比赛中的车20次来加速", "60 秒")]
    [InlineData("ru", "Нажми на машины на трассе 20 раз, чтобы ускорить", "60 с")]
    public void A_boost_rewards_card_shows_its_seconds_in_the_players_language(string language, string task, string shown)
    {
        var shot = Path.Combine(Path.GetTempPath(), "laplot-reward-cards", $"daily-{language}.png");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 90,
            Args = ["--seed", "9", "--language", language],
            DataDir = TutorialWatched(),
            Script = ["20 click openPromptButton", $"80 screenshot {shot}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var slot = Enumerable.Range(0, 3).FirstOrDefault(i => run.TextOf("challengeName" + i) == task, -1);
        Assert.True(slot >= 0, $"seed 9 no longer draws \"{task}\": {run}");
        Assert.Equal(shown, run.TextOf("rewardAmount" + slot));
    }

    static string TutorialWatched()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-reward-cards-" + Guid.NewGuid().ToString("N"));
        SavedPlayerLevel.WriteGame(dataDir, (_, game) =>
        {
            game.WatchedTutorial = 1;
            return 0;
        });
        return dataDir;
    }
}
