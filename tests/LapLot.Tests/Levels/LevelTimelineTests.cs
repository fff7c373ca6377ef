/*
 * Checks how time is kept for each level: a list of moments at which the game gained or lost
 * focus, which CalulateEarnings turns into active and idle seconds and then empties. A change goes
 * into the list of each unlocked level; the level on screen counts its list when it opens or
 * regains focus, while a level not shown keeps its list until it is. A loss also writes the lists
 * to the file, so memory and file can differ after the next gain. Stepping frames leaves the clock
 * alone, so entries made between two advances of Clock carry the same moment.
 */
using System.Text.Json.Nodes;
using LapLot.Engine.Files;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>The timeline of focus changes per level, its file, and what it counts for the levels left behind.</summary>
[Collection("World")]
public sealed class LevelTimelineTests
{
    /// <summary>
    /// The top bit is how DateTime.ToBinary marks a local time, whose ticks it still stores as UTC.
    /// The literal is too large for a long, so the constant compiles only with unchecked, and its
    /// value is negative.
    /// </summary>
    const long LocalKindBit = unchecked((long)0x8000_0000_0000_0000);

    /// <summary>
    /// Tuples compare by value, so one Assert.Equal can check a whole list, order included.
    /// </summary>
    static List<(long Ticks, bool Focus)> Entries(LevelSaveData timeline, string scene) =>
        [.. timeline.levelData[scene].list.Select(e => (e.dateTimeString, e.focus))];

    /// <summary>
    /// Works from UTC ticks, so the expected number is the same in whatever time zone the tests
    /// run.
    /// </summary>
    static long Stored(DateTime utc) => utc.Ticks | LocalKindBit;

    [Fact]
    public void Focus_changes_are_recorded_for_unlocked_levels_only_and_a_loss_writes_the_file()
    {
        using var game = new LevelsGame();
        game.Open();

        game.World.ApplicationFocus(false);

        var file = game.ReadTimeline()!;
        Assert.Equal([GameScenes.Main, GameScenes.SecondLevel], file.levelData.Keys);
        // One entry and not two: the gain from opening was counted and cleared when the level was
        // shown. The locked level has its key in the file, but no entries.
        Assert.Equal([(Stored(LevelsGame.Start), false)], Entries(file, GameScenes.Main));
        Assert.Empty(Entries(file, GameScenes.SecondLevel));

        // A repeated notice of the same focus is no change.
        game.World.ApplicationPause(true);
        game.World.ApplicationFocus(false);
        Assert.Single(Entries(game.Manager.levelSaveData, GameScenes.Main));
    }

    [Fact]
    public void Every_unlocked_level_hears_every_change_and_the_level_left_gets_the_loss()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.Clock.Advance(TimeSpan.FromMinutes(5));

        // Opening left Main empty and the second level with a gain at minute 0. The switch adds a
        // loss at minute 5 to both and writes the file, then a gain at minute 5 to both as the new
        // scene opens; the second level counts its list at once, and Main keeps its pair.
        game.SwitchTo(1);

        // Each level counted its own timeline when it opened; the level left keeps the loss and the gain after it.
        var left = LevelsGame.Start + TimeSpan.FromMinutes(5);
        Assert.Equal([(Stored(left), false), (Stored(left), true)], Entries(game.Manager.levelSaveData, GameScenes.Main));
        Assert.Empty(Entries(game.Manager.levelSaveData, GameScenes.SecondLevel));
        // The file was written as the first level was left: the second had been waiting since the game opened.
        Assert.Equal([(Stored(LevelsGame.Start), true), (Stored(left), false)], Entries(game.ReadTimeline()!, GameScenes.SecondLevel));
        Assert.Equal([(Stored(left), false)], Entries(game.ReadTimeline()!, GameScenes.Main));
    }

    [Fact]
    public void The_file_is_the_timeline_in_the_compressed_envelope_and_reads_back_after_a_restart()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        game.World.ApplicationFocus(false);
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        game.World.ApplicationFocus(true);
        game.Clock.Advance(TimeSpan.FromMinutes(1));

        // Closing reports the lost focus, the pause and the quit at one moment. Only the first is
        // a change, so the list ends with a single loss at minute 3.
        game.Close();

        // The layers come off in the reverse order of saving: decrypt first, then decompress to
        // JSON.
        var json = JsonNode.Parse(StringCompressor.DecompressString(EncryptionHelper.Decrypt(File.ReadAllText(game.TimelinePath))))!;
        var levels = json["levelData"]!;
        // The dictionary is stored as two parallel arrays, so values[1] belongs to keys[1]. The
        // names are checked because renaming a field would cut the game off from files written
        // before.
        Assert.Equal(["keys", "values"], levels.AsObject().Select(p => p.Key));
        Assert.Equal([GameScenes.Main, GameScenes.SecondLevel], levels["keys"]!.AsArray().Select(k => (string)k!));
        var second = levels["values"]![1]!;
        Assert.Equal(["list", "hyperModeLeft"], second.AsObject().Select(p => p.Key));
        var moments = second["list"]!.AsArray();
        Assert.Equal(["dateTimeString", "focus"], moments[0]!.AsObject().Select(p => p.Key));
        Assert.Equal(
            [(Stored(LevelsGame.Start), true), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(1)), false), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(2)), true), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(3)), false)],
            moments.Select(m => ((long)m!["dateTimeString"]!, (bool)m["focus"]!)));

        game.Clock.Advance(TimeSpan.FromMinutes(1));
        game.Open();

        // The level not shown still has all of it to be paid for, and now the gain; the level opened counted its part at once.
        Assert.Equal(
            [(Stored(LevelsGame.Start), true), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(1)), false), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(2)), true), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(3)), false), (Stored(LevelsGame.Start + TimeSpan.FromMinutes(4)), true)],
            Entries(game.Manager.levelSaveData, GameScenes.SecondLevel));
        Assert.Empty(game.Manager.levelSaveData.levelData[GameScenes.Main].list);
        Assert.True(game.Logged("Earnings:LoadLevelData!"));
        Assert.True(game.Logged("Earnings:Data from scene:" + GameScenes.SecondLevel));
        // A fresh timeline would log this line, so its absence shows that the lists came from the
        // file.
        Assert.False(game.Logged("Earnings:InitializeLevelSaveData!"));
    }

    /// <summary>
    /// Each case gives entries as seconds after Start, then the active and idle seconds expected. A
    /// span from a gain to a loss is active whatever its length; a span that begins with a loss is
    /// active below 180 seconds and idle from 180 on. The evening gives 900 active, 4500 - 900 =
    /// 3600 idle, 60 active and a break of 40, also active. With the clock put right, the last span
    /// is 7200 - 3600 = 3600, not 7200 - 60, and the entries at 0 and 60 pay nothing. The first
    /// entry only starts the count.
    /// </summary>
    public static TheoryData<string, (int Seconds, bool Focus)[], double, double> Spans() => new()
    {
        { "open in another level for ten minutes", [(0, true), (600, false)], 600, 0 },
        { "closed for two minutes", [(0, false), (120, true)], 120, 0 },
        { "closed for exactly three minutes", [(0, false), (180, true)], 0, 180 },
        { "closed for an hour", [(0, false), (3600, true)], 0, 3600 },
        { "two losses without a gain", [(0, false), (600, false)], 0, 600 },
        { "two gains a moment apart", [(0, true), (179, true)], 179, 0 },
        { "a clock set back an hour", [(3600, false), (0, true)], 0, 0 },
        // Each span counts from the newest moment before it, so the clock put right pays only the time since then.
        { "a clock set back an hour, then right again", [(3600, false), (0, true), (60, false), (7200, true)], 0, 3600 },
        { "an evening", [(0, true), (900, false), (4500, true), (4560, false), (4600, true)], 900 + 60 + 40, 3600 },
        { "a single entry", [(0, false)], 0, 0 },
        { "nothing", [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void The_timeline_counts_open_time_and_short_breaks_as_active_and_long_breaks_as_idle(
        string because, (int Seconds, bool Focus)[] entries, double active, double idle)
    {
        using var game = new LevelsGame();
        game.Open();
        // The second level is locked here, so opening the game added nothing to its list and the
        // case's entries are the only ones.
        var collection = game.Manager.levelSaveData.levelData[GameScenes.SecondLevel];
        collection.hyperModeLeft = 42;
        // The entries go in as given, unsorted, which the cases with a clock set back depend on.
        collection.list.AddRange(entries.Select(e => LevelData.At(LevelsGame.Start.AddSeconds(e.Seconds), e.Focus)));
        // Counted when every entry is in the past, as it is for a clock that runs right.
        game.Clock.UtcNow = LevelsGame.Start.AddHours(2);

        var earnings = game.Manager.CalulateEarnings(GameScenes.SecondLevel);

        Assert.Equal((active, idle), (earnings.totalActiveSeconds, earnings.totalIdleSeconds));
        Assert.Equal(42f, earnings.hyperModeTime);
        // Counted once: the level's timeline starts again.
        Assert.Empty(game.Manager.levelSaveData.levelData[GameScenes.SecondLevel].list);
        // A second count must find neither seconds nor hyper time, or the same span would be paid
        // twice. The collection is looked up again through the manager, so the check holds whether
        // counting clears it or replaces it.
        Assert.Equal(0, game.Manager.CalulateEarnings(GameScenes.SecondLevel).totalActiveSeconds + game.Manager.levelSaveData.levelData[GameScenes.SecondLevel].hyperModeLeft);
        // The text only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = because;
    }

    [Fact]
    public void A_level_left_for_twenty_minutes_is_paid_them_in_full_without_a_popup_on_return()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // Room to spare, so that no full-track bonus comes and goes with the switch.
        RaceController.Instance!.MaxCarsOnTrack = 3;
        game.PlaceCar(0, 4).HandleRaceStart(fromLoad: true);
        game.PlaceCar(1, 7).HandleRaceStart(fromLoad: true);
        game.Step();
        var perSecond = LevelsGame.Amount(game.Lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper());
        Assert.True(perSecond > 0);
        // Taken before the switch, so the difference below holds only what was earned from here
        // on.
        var earned = LevelsGame.Amount(game.Game.LifetimeEarnings);
        game.SwitchTo(1);

        game.Clock.Advance(TimeSpan.FromMinutes(20));
        // Main now holds a loss and a gain at minute 0, then a loss and a gain at minute 20. The
        // middle span runs from a gain to a loss, so all 1200 seconds are active, although a
        // closed game would count as idle after three minutes.
        game.SwitchTo(0);

        // A lap or two around the switches may add to what the time away paid; paid as idle time it would be a hundredth.
        var paid = LevelsGame.Amount(game.Game.LifetimeEarnings) - earned;
        // The lower bound is the full pay for 1200 seconds; the 20,000 above it leaves room for
        // the laps.
        Assert.InRange(paid, perSecond * 20 * 60, (perSecond * 20 * 60) + 20_000);
        Assert.False(IdleEarningsPopupController.Instance!.IsOpen);
    }

    [Fact]
    public void Back_from_an_hour_in_the_background_the_level_shown_pays_idle_earnings_with_the_popup()
    {
        using var game = new LevelsGame();
        game.Open();
        game.PlaceCar(0, 4).HandleRaceStart(fromLoad: true);
        game.Step();
        var perSecond = LevelsGame.Amount(game.Lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper());

        // No scene is loaded here: the level on screen counts the loss and the gain as soon as
        // focus returns, so the popup is open without a frame being stepped.
        game.World.ApplicationFocus(false);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.World.ApplicationFocus(true);

        Assert.True(IdleEarningsPopupController.Instance!.IsOpen);
        // The share per minute is worked out in single precision.
        Assert.Equal(perSecond * 33.75, LevelsGame.Amount(IdleEarningsPopupController.Instance.lastIdleEarnings), perSecond * 1e-4);
        Assert.Empty(game.Manager.levelSaveData.levelData[GameScenes.Main].list);
    }

    /// <summary>
    /// The first three cases are no envelope at all. The others unpack properly and go wrong only
    /// in their content: a null collection, two keys for one value, a null entry, and a number that
    /// fits a long but lies beyond DateTime.MaxValue.Ticks, so it parses and fails only as a date.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "random bytes", [0x13, 0x37, 0x00, 0xFF, 0x42] },
        { "empty", [] },
        { "plain text", "not a timeline"u8.ToArray() },
        { "a timeline naming a level with nothing", Envelope("""{"levelData":{"keys":["Main"],"values":[null]}}""") },
        { "keys and values that do not pair", Envelope("""{"levelData":{"keys":["Main","A2_Main"],"values":[{"list":[],"hyperModeLeft":0}]}}""") },
        { "a moment past the last date", Envelope("""{"levelData":{"keys":["Main"],"values":[{"list":[{"dateTimeString":4611686018427387903,"focus":true}],"hyperModeLeft":0}]}}""") },
        { "an entry that is null", Envelope("""{"levelData":{"keys":["Main"],"values":[{"list":[null],"hyperModeLeft":0}]}}""") },
    };

    /// <summary>
    /// Packs the JSON in the order the game uses, compressed and then encrypted, so that a case
    /// gets past unpacking and tests the content.
    /// </summary>
    static byte[] Envelope(string json) => System.Text.Encoding.UTF8.GetBytes(EncryptionHelper.Encrypt(StringCompressor.CompressString(json)));

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_timeline_that_cannot_be_read_is_kept_aside_and_a_fresh_one_used(string because, byte[] content)
    {
        using var game = new LevelsGame();
        game.Preferences.SetInt(LevelManager.LevelDataExistsKey, 1);
        File.WriteAllBytes(game.TimelinePath, content);

        game.Open();

        Assert.True(game.Logged(SaveFile.LoadErrorPrefix), because);
        // The bytes must match exactly: the unreadable file is moved aside as it was, not
        // rewritten.
        Assert.Equal(content, File.ReadAllBytes(game.TimelinePath + AtomicFile.SetAsideSuffix));
        Assert.Equal([GameScenes.Main, GameScenes.SecondLevel], game.Manager.levelSaveData.levelData.Keys);
        Assert.All(game.Manager.levelSaveData.levelData.Values, c => Assert.Empty(c.list));

        // The fresh timeline is written beside the kept one.
        game.World.ApplicationFocus(false);
        // This loss makes the game write the timeline again under its usual name, which must not
        // touch the copy set aside.
        Assert.Single(game.ReadTimeline()!.levelData[GameScenes.Main].list);
        Assert.Equal(content, File.ReadAllBytes(game.TimelinePath + AtomicFile.SetAsideSuffix));
    }

    [Fact]
    public void A_timeline_file_that_went_missing_starts_a_fresh_one_quietly()
    {
        using var game = new LevelsGame();
        // The preference says that a timeline exists while the folder has none. That counts as a
        // fresh start and not as a load error, so nothing is set aside or reported.
        game.Preferences.SetInt(LevelManager.LevelDataExistsKey, 1);

        game.Open();

        Assert.True(game.Logged("Earnings:InitializeLevelSaveData!"));
        Assert.False(game.Logged(SaveFile.LoadErrorPrefix));
        Assert.Equal([GameScenes.Main, GameScenes.SecondLevel], game.Manager.levelSaveData.levelData.Keys);
    }

    [Fact]
    public void A_saved_timeline_without_a_level_gets_an_empty_collection_for_it()
    {
        using var game = new LevelsGame();
        game.Preferences.SetInt(LevelManager.LevelDataExistsKey, 1);
        // Builds a save that knows only the first level and writes it under the game's own file
        // name, so Open loads it like any other and must add the missing key.
        var old = new LevelSaveData();
        old.levelData[GameScenes.Main] = new LevelDataCollection { list = [LevelData.At(LevelsGame.Start, false)] };
        SaveDataUtility.Save(game.DataFolder, "/LevelData", old);

        game.Open();

        Assert.Equal([GameScenes.Main, GameScenes.SecondLevel], game.Manager.levelSaveData.levelData.Keys);
        Assert.Empty(game.Manager.levelSaveData.levelData[GameScenes.SecondLevel].list);
    }

    /// <summary>
    /// Runs with empty preferences and an empty folder. The marker is set by opening alone, before
    /// any loss of focus, and the locked second level gets its collection in the same run.
    /// </summary>
    [Fact]
    public void The_first_run_marks_that_a_timeline_exists()
    {
        using var game = new LevelsGame();
        game.Open();
        Assert.Equal(1, game.Preferences.GetInt(LevelManager.LevelDataExistsKey));
        Assert.True(game.Logged("Earnings:Initialize data for scene:" + GameScenes.SecondLevel));
    }
}
