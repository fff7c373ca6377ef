using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// The daily challenge panel in the real window, in seeded fixed-step runs: a task finished by a merge,
/// its reward collected, a reroll, a rested slot brought back by moving the clock, and the state kept
/// across restarts; and the day's reroll given back once at midnight.
/// </summary>
public sealed class ChallengePanelWindowTests
{
    /// <summary>
    /// Every run of the panel's story starts at the same noon: its slots rest and its reroll is counted by the
    /// day, so a test run near midnight would otherwise see the reroll come back between two restarts.
    /// </summary>
    const string Noon = "2026-03-10 12:00:00";

    /// <summary>
    /// One merge of two bought cars (each buy given time to land), its unlock popup closed, then the panel
    /// opened. With seed 1 the slots are "Tap a racing car to give it a burst of speed", "Merge 10 cars" and
    /// "Make a car of level 2" (4,000 coins at the first car, 3 stars), which the merge finishes.
    /// </summary>
    static IEnumerable<string> OneMerge(Func<string, string> shot) =>
    [
        "10 click buyButton",
        "20 click buyButton",
        "80 drag ParkingSpot1 ParkingSpot0 20",
        $"160 screenshot {shot("challenge-unlock-popup.png")}",
        "170 key escape",
        $"200 screenshot {shot("challenge-badge.png")}",
        "210 click openPromptButton",
        $"270 screenshot {shot("challenge-ready.png")}",
    ];

    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    static DesktopRunResult Run(string dir, int frames, IEnumerable<string> script, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = frames,
            DataDir = dir,
            Args = ["--seed", "1"],
            Script = [.. script],
            Environment = environment ?? new Dictionary<string, string?>(),
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    static IReadOnlyList<string> Touchable(DesktopRunResult run)
    {
        using var dump = run.Dump!;
        return [.. dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()!)];
    }

    static int Coins(DesktopRunResult run) => int.Parse(run.TextOf("currency")!.Replace(",", string.Empty, StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public void A_task_finished_by_a_merge_is_collected_rerolled_beside_rested_back_by_the_clock_and_kept_across_restarts()
    {
        var dir = NewDir();
        string Shot(string name) => Path.Combine(dir, name);

        var played = Run(dir, 280, OneMerge(Shot), FakeTime.At(Noon));
        Assert.Equal(["dailyChallenges"], played.Popups);
        Assert.Equal("Make a car of level 2", played.TextOf("challengeName2"));
        Assert.Equal("Task complete!", played.TextOf("challengeComplete2"));
        Assert.Equal("Tap a racing car to give it a burst of speed", played.TextOf("challengeName0"));
        Assert.Equal("1/10", played.TextOf("challengeProgress1"));
        Assert.Equal("0/5", played.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 1", played.TextOf("rerollsLeft"));
        var touchable = Touchable(played);
        Assert.Contains("claimRewardButton2", touchable);
        Assert.DoesNotContain("rerollButton2", touchable);
        Assert.Contains("rerollButton0", touchable);
        var before = Coins(played);

        // Restarted: the finished task is still waiting; collecting pays its 4,000 coins and 3 stars, once
        // for two clicks, then it rests.
        var collected = Run(dir, 330,
        [
            "30 click openPromptButton",
            $"90 screenshot {Shot("challenge-restored.png")}",
            "100 click claimRewardButton2",
            "102 click claimRewardButton2",
            $"130 screenshot {Shot("challenge-collecting.png")}",
            $"250 screenshot {Shot("challenge-resting.png")}",
            "260 click rerollButton0",
            $"300 screenshot {Shot("challenge-rerolled.png")}",
        ],
        FakeTime.At(Noon));
        Assert.Equal(before + 4000, Coins(collected));
        Assert.Equal("3/5", collected.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 0", collected.TextOf("rerollsLeft"));
        Assert.Equal("00:05", collected.TextOf("resetTimer2"));
        Assert.Null(collected.TextOf("challengeName2"));
        var rerolled = collected.TextOf("challengeName0");
        Assert.NotNull(rerolled);
        Assert.NotEqual("Tap a racing car to give it a burst of speed", rerolled);
        Assert.Equal("Merge 10 cars", collected.TextOf("challengeName1"));
        Assert.DoesNotContain(Touchable(collected), n => n.StartsWith("rerollButton", StringComparison.Ordinal));
        Assert.Single(collected.Log.Split('\n'), l => l.Contains("Collecting reward for challenge:New car level", StringComparison.Ordinal));

        // Restarted again: still resting until the clock is moved past its five minutes, then a new task.
        var back = Run(dir, 220,
        [
            "30 click openPromptButton",
            $"70 screenshot {Shot("challenge-still-resting.png")}",
            "80 clock 300",
            $"200 screenshot {Shot("challenge-back.png")}",
        ],
        FakeTime.At(Noon));
        Assert.Null(back.TextOf("resetTimer2"));
        Assert.NotNull(back.TextOf("challengeName2"));
        Assert.Equal(rerolled, back.TextOf("challengeName0"));
        Assert.Equal("3/5", back.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 0", back.TextOf("rerollsLeft"));
        Assert.Contains(back.Log.Split('\n'), l => l.Contains("Challenge slot:2 updated new Challenge:", StringComparison.Ordinal));
        Assert.Equal(before + 4000, Coins(back));

        foreach (var shot in new[] { "challenge-unlock-popup.png", "challenge-badge.png", "challenge-ready.png", "challenge-restored.png", "challenge-collecting.png", "challenge-resting.png", "challenge-rerolled.png", "challenge-still-resting.png", "challenge-back.png" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }

    [SkippableFact]
    public void The_day_s_spent_reroll_comes_back_once_after_midnight()
    {
        var dir = NewDir();
        string Shot(string name) => Path.Combine(dir, name);

        // The game starts ten seconds before midnight; its clock then moves a sixtieth of a second a frame.
        var run = Run(dir, 1500,
        [
            "30 click openPromptButton",
            "60 click rerollButton1",
            $"90 screenshot {Shot("reroll-before-midnight.png")}",
            $"760 screenshot {Shot("reroll-after-midnight.png")}",
            "780 click rerollButton2",
            $"840 screenshot {Shot("reroll-spent-again.png")}",
            "1400 click rerollButton0",
        ],
        FakeTime.At("2026-03-10 23:59:50"));

        var attempts = run.Log.Split('\n').Where(l => l.Contains("Attempting to reroll challenge", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, attempts.Count);
        Assert.EndsWith("challenge 1 rerolls available:1", attempts[0].TrimEnd(), StringComparison.Ordinal);
        Assert.EndsWith("challenge 2 rerolls available:1", attempts[1].TrimEnd(), StringComparison.Ordinal);

        // No second refill: with the reroll spent again, no slot offers one.
        Assert.Contains("no active object is named \"rerollButton0\"", run.Log, StringComparison.Ordinal);
        Assert.Equal(2, run.Log.Split('\n').Count(l => l.Contains(" rerolled, new Challenge:", StringComparison.Ordinal)));
        Assert.Equal("Rerolls left today: 0", run.TextOf("rerollsLeft"));
        foreach (var shot in new[] { "reroll-before-midnight.png", "reroll-after-midnight.png", "reroll-spent-again.png" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }
}
