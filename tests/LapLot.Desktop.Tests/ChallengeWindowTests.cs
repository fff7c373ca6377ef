using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// The daily challenge panel in the real window, in seeded fixed-step runs: a task finished by merging,
/// its reward collected, a reroll, a rested slot brought back by moving the clock, and the state kept
/// across restarts; and the day's reroll given back once at midnight.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChallengeWindowTests
{
    static readonly string[] FakeTimeLibraries =
    [
        "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1",
    ];

    /// <summary>
    /// Four merges from eight bought cars (each buy given time to land, each merge time to settle), closing
    /// the unlock popups of the new levels, then the panel opened. With the default seed the first slot is
    /// "Merge 4 cars" (500 coins, 1 star), the others "Open 3 gift crates" and "Merge 10 cars".
    /// </summary>
    static IEnumerable<string> FourMerges(Func<string, string> shot) =>
    [
        "10 click buyButton",
        "20 click buyButton",
        "80 drag ParkingSpot1 ParkingSpot0 20",
        "140 key escape",
        "160 click buyButton",
        "170 click buyButton",
        "240 drag ParkingSpot2 ParkingSpot1 20",
        "330 drag ParkingSpot1 ParkingSpot0 20",
        "420 key escape",
        "440 click buyButton",
        "450 click buyButton",
        "520 drag ParkingSpot2 ParkingSpot1 20",
        $"600 screenshot {shot("challenge-badge.png")}",
        "610 key escape",
        "630 click openPromptButton",
        $"690 screenshot {shot("challenge-ready.png")}",
    ];

    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    static DesktopRunResult Run(string dir, int frames, IEnumerable<string> script, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = frames,
            FixedStep = true,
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
    public void A_task_finished_by_merging_is_collected_rerolled_beside_rested_back_by_the_clock_and_kept_across_restarts()
    {
        var dir = NewDir();
        string Shot(string name) => Path.Combine(dir, name);

        var played = Run(dir, 700, FourMerges(Shot));
        Assert.Equal(["dailyChallenges"], played.Popups);
        Assert.Equal("Task complete!", played.TextOf("challengeComplete0"));
        Assert.Equal("Merge 4 cars", played.TextOf("challengeName0"));
        Assert.Equal("Open 3 gift crates", played.TextOf("challengeName1"));
        Assert.Equal("4/10", played.TextOf("challengeProgress2"));
        Assert.Equal("0/5", played.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 1", played.TextOf("rerollsLeft"));
        var touchable = Touchable(played);
        Assert.Contains("claimRewardButton0", touchable);
        Assert.DoesNotContain("rerollButton0", touchable);
        Assert.Contains("rerollButton1", touchable);
        var before = Coins(played);

        // Restarted: the finished task is still waiting; collecting pays its 500 coins and a star, then it rests.
        var collected = Run(dir, 330,
        [
            "30 click openPromptButton",
            $"90 screenshot {Shot("challenge-restored.png")}",
            "100 click claimRewardButton0",
            "102 click claimRewardButton0",
            $"130 screenshot {Shot("challenge-collecting.png")}",
            $"250 screenshot {Shot("challenge-resting.png")}",
            "260 click rerollButton1",
            $"300 screenshot {Shot("challenge-rerolled.png")}",
        ]);
        Assert.Equal(before + 500, Coins(collected));
        Assert.Equal("1/5", collected.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 0", collected.TextOf("rerollsLeft"));
        Assert.Equal("00:05", collected.TextOf("resetTimer0"));
        Assert.Null(collected.TextOf("challengeName0"));
        var rerolled = collected.TextOf("challengeName1");
        Assert.NotNull(rerolled);
        Assert.NotEqual("Open 3 gift crates", rerolled);
        Assert.Equal("Merge 10 cars", collected.TextOf("challengeName2"));
        Assert.DoesNotContain(Touchable(collected), n => n.StartsWith("rerollButton", StringComparison.Ordinal));
        Assert.Single(collected.Log.Split('\n'), l => l.Contains("Collecting reward for challenge:First merges", StringComparison.Ordinal));

        // Restarted again: still resting until the clock is moved past its five minutes, then a new task.
        var back = Run(dir, 220,
        [
            "30 click openPromptButton",
            $"70 screenshot {Shot("challenge-still-resting.png")}",
            "80 clock 300",
            $"200 screenshot {Shot("challenge-back.png")}",
        ]);
        Assert.Null(back.TextOf("resetTimer0"));
        Assert.NotNull(back.TextOf("challengeName0"));
        Assert.Equal(rerolled, back.TextOf("challengeName1"));
        Assert.Equal("1/5", back.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 0", back.TextOf("rerollsLeft"));
        Assert.Contains(back.Log.Split('\n'), l => l.Contains("Challenge slot:0 updated new Challenge:", StringComparison.Ordinal));
        Assert.Equal(before + 500, Coins(back));

        foreach (var shot in new[] { "challenge-badge.png", "challenge-ready.png", "challenge-restored.png", "challenge-collecting.png", "challenge-resting.png", "challenge-rerolled.png", "challenge-still-resting.png", "challenge-back.png" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }

    [SkippableFact]
    public void The_day_s_spent_reroll_comes_back_once_after_midnight()
    {
        var library = FakeTimeLibraries.FirstOrDefault(File.Exists);
        if (library is null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail("faketime is missing; .ci/run installs it (apt-get install faketime).");
            Skip.If(true, "install faketime (apt-get install faketime) to run this test");
        }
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
        new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = library,
            ["FAKETIME"] = "@2026-03-10 23:59:50",
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
            ["TZ"] = "UTC",
        });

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
