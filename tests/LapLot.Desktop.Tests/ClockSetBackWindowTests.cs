using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// A start with the machine's clock ten years back, then one with it right again: the game ends as one start
/// with the right clock would leave it, whatever the wrong clock read in between.
/// </summary>
public sealed class ClockSetBackWindowTests
{
    /// <summary>The day's first run; the rest of the story follows on the same day.</summary>
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    static string At(DateTime moment) => moment.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    static DesktopRunResult Run(string dir, int frames, IEnumerable<string> script, DateTime moment)
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = frames,
            DataDir = dir,
            Args = ["--seed", "1", "--instant-sdk"],
            Script = [.. script],
            Environment = FakeTime.At(At(moment)),
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>What the player finds: the balance shown, the spins in stock, the crates on the lot and the day's rerolls.</summary>
    static (double Balance, int Spins, int Crates, string? Rerolls) Found(DesktopRunResult run)
    {
        using var dump = run.Dump!;
        var root = dump.RootElement;
        var crates = root.GetProperty("spots").EnumerateArray()
            .Count(s => s.GetProperty("car").ValueKind == System.Text.Json.JsonValueKind.Object && s.GetProperty("car").GetProperty("wrapped").GetBoolean());
        var balance = double.Parse(run.TextOf("currency")!, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture);
        return (balance, root.GetProperty("wheel").GetProperty("spinCount").GetInt32(), crates, run.TextOf("rerollsLeft"));
    }

    [SkippableFact]
    public void A_start_ten_years_back_then_a_right_one_leaves_the_wheel_crates_rerolls_and_money_as_one_right_start()
    {
        // At noon: two cars bought, one sent racing, one spin of the wheel spent and collected, the day's reroll used.
        var dir = NewDir();
        // A game past its tutorial, saved a minute before noon, so the first run pays no time away.
        SavedPlayerLevel.WriteGame(dir, DateTime.UtcNow - Noon.AddMinutes(-1), (_, _) => true);
        var first = Run(dir, 760,
        [
            "10 click buyButton",
            "20 click buyButton",
            "80 drag ParkingSpot0 raceStartObject 20",
            "130 click wheelButton",
            "180 click SpinButton",
            "500 click CollectButton",
            "560 click wheelCloseButton",
            "600 click openPromptButton",
            "660 click rerollButton0",
            $"700 screenshot {Path.Combine(dir, "played.png")}",
            "720 key escape",
        ],
        Noon);
        using (var played = first.Dump!)
            Assert.Equal(4, played.RootElement.GetProperty("wheel").GetProperty("spinCount").GetInt32());
        var single = NewDir();
        Copy(dir, single);

        // Ten minutes later by a clock ten years back, briefly.
        var back = Run(dir, 20, [], Noon.AddYears(-10).AddMinutes(10));

        // Fifteen minutes after noon by the right clock, in both folders alike.
        IEnumerable<string> Look(string name) => ["20 key escape", "40 click openPromptButton", $"100 screenshot {Path.Combine(dir, name)}"];
        var right = Run(dir, 110, Look("after-set-back.png"), Noon.AddMinutes(15));
        var once = Run(single, 110, Look("single.png"), Noon.AddMinutes(15));

        var found = Found(right);
        var expected = Found(once);
        // A single right start: one crate for 15 minutes away, the spent spin not yet back, no reroll left.
        Assert.Equal(1, expected.Crates);
        Assert.Equal(4, expected.Spins);
        Assert.Equal("Rerolls left today: 0", expected.Rerolls);
        Assert.Equal((expected.Spins, expected.Crates, expected.Rerolls), (found.Spins, found.Crates, found.Rerolls));
        // The start with the wrong clock plays a third of a second: the racing car, back on the track at a random
        // point, may finish one lap of 55 coins in it. The time away itself is paid alike.
        Assert.InRange(found.Balance - expected.Balance, 0, 55);
        Assert.DoesNotContain("spins while away", right.Log, StringComparison.Ordinal);
        Assert.Contains("the clock reads earlier", back.Log, StringComparison.Ordinal);
    }
}
