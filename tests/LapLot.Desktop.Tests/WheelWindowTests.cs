/*
 * Works the prize wheel by script in the real window and checks spins, prize and balance through
 * the state dump and the texts on the screen. The long test chains three runs. The first stops
 * with the prize still uncollected, to read its label; the second repeats the same seed and clicks
 * and collects; the third opens the second's data folder with the clock nine hours ahead. The
 * first two scripts must keep their clicks on the same frames, or the label of one says nothing
 * about the payment of the other. The other test writes an empty stock into the preferences before
 * the run.
 */
using System.Globalization;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The prize wheel in the real window: a spin from the stock, the video spin, collecting, and spins regrown after hours away.</summary>
public sealed class WheelWindowTests
{
    /// <summary>
    /// The library's place on Linux for two processor types; the first path that exists is the one
    /// preloaded in the third run.
    /// </summary>
    static readonly string[] FakeTimeLibraries =
    [
        "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1",
    ];

    [SkippableFact]
    public void Spin_watch_collect_then_come_back_to_regrown_spins()
    {
        var library = FakeTimeLibraries.FirstOrDefault(File.Exists);
        if (library is null)
        {
            // On the build server a missing library is a failure, so the test cannot drop out
            // unnoticed there; on a developer's machine it is only skipped.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail("faketime is missing; .ci/run installs it (apt-get install faketime).");
            Skip.If(true, "install faketime (apt-get install faketime) to run this test");
        }

        var shots = Path.Combine(Path.GetTempPath(), "laplot-wheel-shots");
        Directory.CreateDirectory(shots);
        // Before collecting: the state dump of a run that stops with both rings landed.
        var landed = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 700,
            Args = ["--seed", "5", "--instant-sdk"],
            Script =
            [
                "30 click wheelButton",
                $"70 screenshot {shots}/open.png",
                "80 click SpinButton",
                $"400 screenshot {shots}/inner.png",
                "410 click SpinButton",
            ],
        });
        Assert.True(landed.ExitCode == 0, landed.ToString());
        Assert.Contains("DoubleSpinner", landed.Popups);
        int spinsAfter;
        string collectLabel;
        using (var dump = landed.Dump!)
        {
            var wheel = dump.RootElement.GetProperty("wheel");
            spinsAfter = wheel.GetProperty("spinCount").GetInt32();
            // Two presses of the spin button cost one spin of the five, because the second is the
            // video spin and does not come out of the stock.
            Assert.Equal(4, spinsAfter);
            Assert.True(wheel.GetProperty("rewardOpen").GetBoolean());
            // The result each ring holds must be the label the player sees under the pointer, or
            // the wheel would show one prize and pay another.
            foreach (var ring in wheel.GetProperty("rings").EnumerateArray())
                Assert.Equal(ring.GetProperty("landed").GetInt32(), ring.GetProperty("labelUnderPointer").GetInt32());
            collectLabel = landed.TextOf("CollectButtonText")!;
        }

        // The same seeded run, collected: the balance rises by exactly what the label showed.
        var collected = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 900,
            Args = ["--seed", "5", "--instant-sdk"],
            Script =
            [
                "30 click wheelButton",
                "80 click SpinButton",
                "410 click SpinButton",
                $"700 screenshot {shots}/outer.png",
                "710 click CollectButton",
                $"800 screenshot {shots}/collected.png",
            ],
        });
        Assert.True(collected.ExitCode == 0, collected.ToString());
        Assert.StartsWith("Collect ", collectLabel);
        // Cuts off the leading word with its space and the label's last character, leaving only
        // the number. Its group separators stay, which NumberStyles.Number accepts.
        var shown = collectLabel["Collect ".Length..^1];
        var paid = double.Parse(shown, NumberStyles.Number, CultureInfo.InvariantCulture);
        Assert.Equal("Received reward: " + shown, collected.TextOf("RewardText"));
        var balance = double.Parse(collected.TextOf("currency")!, NumberStyles.Number, CultureInfo.InvariantCulture);
        // A new game starts with 1,000 and this script buys nothing, so the prize is the only
        // change.
        Assert.Equal(1000 + paid, balance);

        // Nine hours later with 4 spins and the next one due 4 hours after the spin: 2 more have grown.
        var later = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 60,
            DataDir = collected.DataDir,
            Script = ["20 click wheelButton", $"55 screenshot {shots}/later.png"],
            Environment = new Dictionary<string, string?>
            {
                ["LD_PRELOAD"] = library,
                ["FAKETIME"] = "+9h",
                ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
            },
        });
        Assert.True(later.ExitCode == 0, later.ToString());
        Assert.Equal("Spins: 6", later.TextOf("SpinCounterText"));
        Assert.Equal("No new spins currently available!", later.TextOf("NewSpinText"));
    }

    [SkippableFact]
    public void A_press_on_an_empty_wheel_says_that_no_spin_is_left_and_when_the_next_comes()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-wheel-" + Guid.NewGuid().ToString("N"));
        // Creates the save first; the preferences are then changed on disk before the app starts
        // and reads them.
        SavedPlayerLevel.WriteGame(dataDir, (_, game) =>
        {
            game.WatchedTutorial = 1;
            return 0;
        });
        var path = Path.Combine(dataDir, "preferences.json");
        // Starts from an empty set when the save came without a preferences file, and otherwise
        // keeps the entries already there.
        var preferences = File.Exists(path) ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))! : [];
        preferences[Rewards.DoubleSpinner.SpinCountKey] = "0";
        // Due an hour and a half from the start: the countdown names it in whole seconds.
        preferences[Rewards.DoubleSpinner.SpinCountNewKey] = Persistence.PackedTime.Pack(DateTime.UtcNow.AddHours(1.5)).ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(preferences));
        var shot = Path.Combine(Path.GetTempPath(), "laplot-wheel-shots", "empty.png");

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = dataDir,
            Frames = 120,
            Script = ["20 click wheelButton", "60 click SpinButton", $"110 screenshot {shot}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Spins: 0", run.TextOf("SpinCounterText"));
        // Some time passes between writing the due time and reading the text, so the countdown is
        // already below 01:30:00. The seconds are left open, which gives the run a minute to get
        // there.
        Assert.Matches(@"^No spins left! Next spin in 01:29:\d\d$", run.TextOf("RewardText"));
        Assert.Matches(@"^New spin available after 01:29:\d\d$", run.TextOf("NewSpinText"));
        using var dump = run.Dump!;
        // The press must not open a prize when the stock is empty.
        Assert.False(dump.RootElement.GetProperty("wheel").GetProperty("rewardOpen").GetBoolean());
    }
}
