/*
 * Plays new games by script in the real window and reads from the state dump which tutorial hints
 * are on the screen. The main script runs from the first purchase to the recalled car, and the
 * number of frames decides how much of it happens, so one script serves both the check of each
 * step and the full play-through. Two more tests use scripts of their own, for a merge in the
 * other direction followed by a wheel prize, and for a drop that cannot merge. Each test starts in
 * a new data folder; only the last one opens its folder a second time, to see that the tutorial
 * stays over.
 */
using System.Globalization;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

/// <summary>The first-run tutorial in the real window: a new game played through its four hints by a script.</summary>
public sealed class TutorialWindowTests
{
    static readonly string[] HintTexts = ["buyTutorialText", "mergeTutorialText", "raceTutorialText", "recallTutorialText"];

    /// <summary>Buy two cars, merge them, close the unlock popup, race the merged car, call it back after its first lap.</summary>
    static string[] PlayThrough(string shots) =>
    [
        $"40 screenshot {shots}/buy.png",
        "50 click buyButton",
        "60 click buyButton",
        $"130 screenshot {shots}/merge.png",
        "140 drag ParkingSpot1 ParkingSpot0 20",
        "200 key escape",
        $"240 screenshot {shots}/race.png",
        "250 drag ParkingSpot0 raceStartObject 20",
        $"{RecallFrame} screenshot {shots}/recall.png",
        $"{RecallFrame + 10} click RecallButton0",
    ];

    /// <summary>After the merged car's first lap: the recall hint is showing.</summary>
    const int RecallFrame = 700;

    /// <summary>
    /// Entries later than the last frame never run: with 135 frames both cars are bought, but the
    /// drag at 140 has not begun. The screenshots go into the run's own data folder.
    /// </summary>
    static DesktopRunResult Play(int frames, string dataDir) => DesktopRun.Start(new DesktopRunOptions
    {
        TutorialWatched = false,
        DataDir = dataDir,
        Frames = frames,
        Script = PlayThrough(dataDir),
    });

    /// <summary>
    /// Keeps only the names of the four hints, in the dump's order. It disposes the document it
    /// reads, as HasObject does, and tests call both on the same run, so each read of run.Dump has
    /// to give a usable document.
    /// </summary>
    static List<string> ShownHints(DesktopRunResult run)
    {
        using var dump = run.Dump!;
        return [.. dump.RootElement.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("name").GetString()!).Where(HintTexts.Contains)];
    }

    static bool HasObject(DesktopRunResult run, string name)
    {
        using var dump = run.Dump!;
        return dump.RootElement.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("name").GetString() == name);
    }

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each run stops between two steps of the script: 45 is before the first purchase at 50, 135
    /// before the merge at 140, 245 before the race at 250, and 705 before the recall click at 710.
    /// Moving an entry in PlayThrough means checking these numbers again.
    /// </summary>
    [SkippableTheory]
    [InlineData(45, "buyTutorialText", "Buy a car")]
    [InlineData(135, "mergeTutorialText", "Drag a car onto the same car to merge")]
    [InlineData(245, "raceTutorialText", "Drag the car onto the track")]
    [InlineData(RecallFrame + 5, "recallTutorialText", "Tap the car's bay to call it back")]
    public void Each_step_of_a_new_game_shows_its_own_hint_and_no_other(int frames, string hint, string text)
    {
        var run = Play(frames, NewDataDir());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal([hint], ShownHints(run));
        Assert.Equal(text, run.TextOf(hint));
        Assert.False(HasObject(run, "hypermodeButton"), "a video button showed during the tutorial");
    }

    /// <summary>Buy two cars and drag the left one onto the right, the way a player reads "onto the same car".</summary>
    static readonly string[] BuyTwoAndMergeLeftOntoRight =
    [
        "50 click buyButton",
        "60 click buyButton",
        "140 drag ParkingSpot0 ParkingSpot1 20",
        "200 key escape",
    ];

    /// <summary>
    /// Merges in the opposite direction to PlayThrough, then spins the wheel and collects before
    /// any race, so the race hint has to survive popups and a payment that are no part of the
    /// tutorial.
    /// </summary>
    [SkippableFact]
    public void A_new_game_merged_left_onto_right_then_paid_a_wheel_prize_still_asks_for_a_race()
    {
        var dataDir = NewDataDir();
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            TutorialWatched = false,
            DataDir = dataDir,
            Frames = 800,
            Args = ["--instant-sdk"],
            Script =
            [
                .. BuyTwoAndMergeLeftOntoRight,
                "260 click wheelButton",
                "310 click SpinButton",
                $"640 screenshot {dataDir}/prize.png",
                "650 click CollectButton",
                "700 key escape",
                $"790 screenshot {dataDir}/after-prize.png",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.Popups);
        // The race step is still open, since no car has been on the track.
        Assert.Equal(["raceTutorialText"], ShownHints(run));
        Assert.Equal("Drag the car onto the track", run.TextOf("raceTutorialText"));
        using var dump = run.Dump!;
        // One spin of the five spent, and its prize paid: a new game's 1,000 less two cars is above 1,000 only with it.
        Assert.True(double.Parse(run.TextOf("currency")!, NumberStyles.Number, CultureInfo.InvariantCulture) > 1000, run.TextOf("currency"));
        var wheel = dump.RootElement.GetProperty("wheel");
        Assert.Equal(4, wheel.GetProperty("spinCount").GetInt32());
        Assert.False(wheel.GetProperty("rewardOpen").GetBoolean());
        var spots = dump.RootElement.GetProperty("spots");
        // The merged car stays where it was dropped: the left spot is empty, and the right one has
        // a car one level above the two bought at level 0.
        Assert.Equal(JsonValueKind.Null, spots[0].GetProperty("car").ValueKind);
        Assert.Equal(1, spots[1].GetProperty("car").GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Two purchases fill spots 0 and 1, so the drag to spot 2 ends on an empty spot and merges
    /// nothing. The run stops at frame 175, soon after the drop, while the notification is still
    /// up.
    /// </summary>
    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ru")]
    public void A_drop_that_would_not_merge_at_the_merge_step_says_how_to_merge_in_the_players_language(string code)
    {
        var dataDir = NewDataDir();
        // The language's texts are keyed by the English sentence, so the expected wording comes
        // from the language file and not from a copy in this test.
        var texts = LanguageFiles.Find(code)!.Texts;
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            TutorialWatched = false,
            DataDir = dataDir,
            Frames = 175,
            Args = ["--language", code],
            Script =
            [
                "50 click buyButton",
                "60 click buyButton",
                "140 drag ParkingSpot0 ParkingSpot2 20",
                $"170 screenshot {dataDir}/{code}-merge-help.png",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // A language whose characters no font can draw would still have the right text in the
        // dump; only the log tells of it.
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.Equal(texts["Drag one of the matching cars onto the other"], run.TextOf("notificationText"));
        Assert.Equal(["mergeTutorialText"], ShownHints(run));
        using var dump = run.Dump!;
        var spots = dump.RootElement.GetProperty("spots");
        // The refused drop sends the car back: spot 0 has it again at level 0, and spot 2 is
        // empty.
        Assert.Equal(0, spots[0].GetProperty("car").GetProperty("level").GetInt32());
        Assert.Equal(JsonValueKind.Null, spots[2].GetProperty("car").ValueKind);
    }

    [SkippableFact]
    public void A_new_game_played_through_the_tutorial_ends_it_for_good()
    {
        var dataDir = NewDataDir();
        // Frame 820 is 110 frames after the recall click at 710, time for the car to return and
        // the last hint to go.
        var run = Play(RecallFrame + 120, dataDir);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(ShownHints(run));
        Assert.True(HasObject(run, "buyButton"));
        Assert.True(HasObject(run, "hypermodeButton"));
        using (var dump = run.Dump!)
        {
            // The merge left the car in spot 0, and it must be home again, not racing.
            var car = dump.RootElement.GetProperty("spots")[0].GetProperty("car");
            Assert.Equal(1, car.GetProperty("level").GetInt32());
            Assert.False(car.GetProperty("racing").GetBoolean());
        }
        // A blank or nearly plain picture has few colours, so more than 50 shows that each step
        // was really drawn.
        foreach (var shot in new[] { "buy", "merge", "race", "recall" })
            Assert.True(PngImage.Load(Path.Combine(dataDir, shot + ".png")).DistinctColours() > 50, shot);

        // The second run opens the folder the first one left, and must show no hint from its first
        // frames on.
        var next = DesktopRun.Start(new DesktopRunOptions { DataDir = dataDir, Frames = 30 });
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Empty(ShownHints(next));
        Assert.True(HasObject(next, "buyButton"));
    }
}
