using System.Text.Json.Nodes;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>
/// A saved moment the game cannot have written (no number, the file-time zero of 1601, a date before the game or
/// centuries ahead) counts as no time away: no crates, no boost run down, and the file as it was is kept aside.
/// </summary>
[Collection("World")]
public sealed class UnreadableSavedTimeTests
{
    const float BoostSeconds = 1800;

    static string FileTimeOf(int year) =>
        new GameData.JsonDateTime { value = new DateTime(year, 6, 1, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc() }.ToJson();

    public static TheoryData<string> Moments => [.. moments.Keys];

    static readonly Dictionary<string, string> moments = new()
    {
        ["an empty record"] = "{}",
        ["the file time zero"] = "{\"value\":0}",
        ["a moment before the game existed"] = FileTimeOf(2019),
        ["a moment centuries ahead"] = FileTimeOf(2600),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_saved_moment_the_game_cannot_have_written_counts_as_no_time_away(string moment)
    {
        using var game = new LevelsGame();
        game.Open();
        game.PlaceCar(0, 3);
        var free = game.Lot.GetAmountOfOpenSpots();
        RV_AdController.Instance!.currHypermodeDuration = BoostSeconds;
        game.Step();
        game.Close();
        var path = game.DataFolder + DataController.SavePathOf(string.Empty);
        var json = JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(path)))!.AsObject();
        json["timeString"] = moments[moment];
        File.WriteAllText(path, EncryptionHelper.Encrypt(json.ToJsonString()));

        game.Clock.Advance(TimeSpan.FromMinutes(5));
        game.Open();
        game.Step();

        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("minutes away", StringComparison.Ordinal));
        Assert.Equal(free, game.Lot.GetAmountOfOpenSpots());
        Assert.Equal(BoostSeconds - (2 * LevelsGame.Frame), RV_AdController.Instance!.currHypermodeDuration, 1e-3f);
        Assert.True(game.Logged("It counts as no time away."));
        Assert.True(File.Exists(path + ".corrupt"));

        // The save then holds now, and the next start counts from it.
        game.Close();
        var saved = JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(path)))!["timeString"]!.GetValue<string>();
        Assert.Equal(game.Clock.UtcNow, GameData.JsonDateTime.Parse(saved));
    }

    [Theory]
    // The year 1, and the year 1601 as ticks with the local mark, as an edited timeline can hold them.
    [InlineData(0L)]
    [InlineData(504_911_232_000_000_000L | unchecked((long)0x8000_0000_0000_0000))]
    public void A_focus_change_at_no_moment_the_game_records_counts_as_no_time(long stored)
    {
        using var game = new LevelsGame();
        game.Open();
        var collection = game.Manager.levelSaveData.levelData[GameScenes.SecondLevel];
        collection.list.Add(new LevelData { dateTimeString = stored, focus = false });
        collection.list.Add(LevelData.At(game.Clock.UtcNow, true));

        var earnings = game.Manager.CalulateEarnings(GameScenes.SecondLevel);

        Assert.Equal((0d, 0d), (earnings.totalActiveSeconds, earnings.totalIdleSeconds));
        Assert.True(game.Logged("no moment the game records; it counts as no time."));
    }
}
