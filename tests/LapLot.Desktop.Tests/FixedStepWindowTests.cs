/*
 * Plays one scripted game twice with the same seed and compares the state dumps the two runs
 * leave. DesktopRun adds the fixed step because no wall-clock reason is given, and each run gets a
 * new data folder, so nothing carries over from the first. Comparable strips what may differ
 * before the dumps are compared as text.
 */
using System.Text.Json.Nodes;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>A fixed-step run is a function of its script and seed.</summary>
public sealed class FixedStepWindowTests
{
    static readonly string[] BusyGame =
    [
        "10 click buyButton",
        "20 click buyButton",
        "30 click buyButton",
        "40 click buyButton",
        "80 drag ParkingSpot1 ParkingSpot0 20",
        "200 key escape",
        "230 drag ParkingSpot0 raceStartObject 20",
        "260 drag ParkingSpot3 ParkingSpot2 10",
        "300 click buyButton",
        "330 drag ParkingSpot1 raceStartObject 20",
        "500 click buyButton",
    ];

    /// <summary>The dump without what a run may differ in by design: the frame counter and the frame-rate text.</summary>
    static string Comparable(DesktopRunResult run)
    {
        var root = JsonNode.Parse(File.ReadAllText(run.DumpPath!))!.AsObject();
        root.Remove("frame");
        var texts = root["texts"]!.AsArray();
        // ToList ends the search before the first removal, since taking items out of the array
        // while it is being enumerated would throw.
        foreach (var t in texts.Where(t => t!["name"]!.GetValue<string>().Contains("fps", StringComparison.OrdinalIgnoreCase)).ToList())
            texts.Remove(t);
        return root.ToJsonString();
    }

    [SkippableFact]
    public void Two_runs_of_one_script_and_seed_end_in_the_same_state()
    {
        DesktopRunResult Play() => DesktopRun.Start(new DesktopRunOptions { Frames = 900, Screenshot = false, Script = BusyGame, Args = ["--seed", "7"] });

        var first = Play();
        var second = Play();

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal(Comparable(first), Comparable(second));
        using var dump = first.Dump!;
        // Two games that ignored the script would match as well; a car still racing at the end
        // shows that the input took effect.
        Assert.Contains(dump.RootElement.GetProperty("spots").EnumerateArray(), s => s.GetProperty("car").ValueKind != System.Text.Json.JsonValueKind.Null && s.GetProperty("car").GetProperty("racing").GetBoolean());
    }
}
