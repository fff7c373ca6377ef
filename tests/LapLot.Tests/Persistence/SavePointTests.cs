/*
 * Runs the main level frame by frame through SavedGameRestart and watches the save counter, the
 * file on disk and the information popup. Failures are staged by giving AtomicFile a RefusingDisk,
 * which stays in use until the using block around it ends. UntilNextSave steps to the next save
 * request, so a test need not know how far into the autosave interval it stands.
 */
using LapLot.Engine.Files;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Tests.Persistence;

/// <summary>When the game saves, what happens when a save cannot be made, and what the player is told.</summary>
[Collection("World")]
public sealed class SavePointTests
{
    /// <summary>The disk as it is, or refusing every new file as a full disk or a read-only folder does.</summary>
    sealed class RefusingDisk(Func<Exception> refusal) : IFileOperations
    {
        /// <summary>
        /// Can be changed while the disk is in use, so one test can go from failing saves to a
        /// working one.
        /// </summary>
        public bool Refusing { get; set; } = true;

        /// <summary>
        /// Only creation is refused, so a failed save stops before a byte is written. The factory
        /// makes a new exception for each refusal.
        /// </summary>
        public Stream Create(string path) => Refusing ? throw refusal() : DiskFileOperations.Instance.Create(path);

        public void Write(Stream stream, ReadOnlySpan<byte> bytes) => DiskFileOperations.Instance.Write(stream, bytes);

        public void Flush(Stream stream) => DiskFileOperations.Instance.Flush(stream);

        public void Delete(string path) => DiskFileOperations.Instance.Delete(path);

        public void Move(string from, string to) => DiskFileOperations.Instance.Move(from, to);

        public void FlushFolder(string folder) => DiskFileOperations.Instance.FlushFolder(folder);
    }

    /// <summary>
    /// Reads the file, not the running game, so it shows what was really saved.
    /// </summary>
    static int CarLevelOnSpot(SavedGameRestart game, int spot) =>
        game.ReadSave()["parkingSpotsData"]![spot]!["carData"]!["carLevel"]!.GetValue<int>();

    /// <summary>
    /// Waits for the request counter to move. It moves for a failed save as well, which lets this
    /// be used while the disk refuses.
    /// </summary>
    static void UntilNextSave(SavedGameRestart game)
    {
        var requests = game.Data.SaveRequests;
        for (var frames = 0; game.Data.SaveRequests == requests; frames++)
        {
            // Allows one second more than the interval at 60 frames a second, so a missing
            // autosave fails the test instead of looping forever. An interval of 30 seconds gives
            // 1,860 frames.
            Assert.True(frames < 60 * (DataController.AutosaveSeconds + 1), "no save came");
            game.Step();
        }
    }

    /// <summary>
    /// Gives null when there is no popup, when it is hidden or when it has no text.
    /// </summary>
    static string? Notice() =>
        InformationPopupController.Instance is { IsActive: true, notificationText: { } text } ? text.Value : null;

    [Fact]
    public void The_level_saves_itself_every_thirty_seconds_of_play()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(1, 6);
        var requests = game.Data.SaveRequests;

        game.StepSeconds(DataController.AutosaveSeconds - 0.5);
        Assert.False(File.Exists(game.SavePath));
        // Half a second short plus 0.6 ends a tenth of a second past the interval, enough for one
        // save and no more.
        game.StepSeconds(0.6);
        Assert.Equal(requests + 1, game.Data.SaveRequests);
        Assert.Equal(6, CarLevelOnSpot(game, 1));

        game.PlaceCar(2, 3);
        game.StepSeconds(DataController.AutosaveSeconds);
        Assert.Equal(requests + 2, game.Data.SaveRequests);
        Assert.Equal(3, CarLevelOnSpot(game, 2));
    }

    public static TheoryData<string> Refusals => ["a full disk", "a read-only folder"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_that_fails_tells_the_player_keeps_the_old_file_and_the_next_save_point_tries_again(string refusal)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(1, 6);
        // A good save comes first, so there is an old file for the failed one to leave alone.
        game.StepSeconds(DataController.AutosaveSeconds + 0.1);
        var saved = File.ReadAllBytes(game.SavePath);
        game.PlaceCar(2, 3);

        // Neither exception type derives from the other, so code that catches only IOException
        // would miss the read-only folder.
        var disk = new RefusingDisk(() => refusal == "a full disk" ? new IOException("No space left on device") : new UnauthorizedAccessException("Access denied"));
        using (AtomicFile.UseOperations(disk))
        {
            UntilNextSave(game);

            Assert.True(game.Logged(SaveFile.WriteErrorPrefix));
            Assert.True(game.Data.LastSaveFailed);
            Assert.Equal(SaveFile.NotSavedNotice, Notice());
            Assert.Equal(saved, File.ReadAllBytes(game.SavePath));

            // Each failed save point says so again.
            game.StepSeconds(InformationPopupController.ShowSeconds + InformationPopupController.FadeSeconds + 0.1);
            // The first notice must be gone, or it could be mistaken for the second.
            Assert.Null(Notice());
            UntilNextSave(game);
            Assert.Equal(SaveFile.NotSavedNotice, Notice());

            // The disk recovers while still swapped in, so the next autosave succeeds with no
            // other help.
            disk.Refusing = false;
            UntilNextSave(game);
        }

        Assert.False(game.Data.LastSaveFailed);
        Assert.Equal(3, CarLevelOnSpot(game, 2));
    }

    [Fact]
    public void A_timeline_that_cannot_be_written_tells_the_player_too()
    {
        using var game = new SavedGameRestart();
        game.Open();
        // One second is far short of an autosave, so the notice below can only come from the
        // timeline.
        game.StepSeconds(1);
        using (AtomicFile.UseOperations(new RefusingDisk(() => new IOException("No space left on device"))))
            LapLot.Persistence.LevelManager.Instance!.SaveLevelData();

        Assert.Equal(SaveFile.NotSavedNotice, Notice());
    }

    [Fact]
    public void A_value_the_json_writer_refuses_is_written_as_a_sound_one_and_saving_goes_on()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(1, 6);
        // System.Text.Json throws on infinity and NaN by default, so any one of these three values
        // could stop the whole save.
        game.Game.LifetimeEarnings = new LapLot.Core.Value { coreValue = double.PositiveInfinity };
        LapLot.Monetisation.RV_AdController.Instance!.currHypermodeDuration = float.NaN;
        LapLot.Monetisation.RV_AdController.Instance!.CurrFreeCarCooldown = float.PositiveInfinity;

        game.Data.Save();

        Assert.False(game.Data.LastSaveFailed);
        var json = game.ReadSave();
        // An infinite amount is capped at the largest exponent, while the broken timers fall to
        // zero.
        Assert.Equal(GameData.MaxSavedExponent, json["lifetimeEarningsExp"]!.GetValue<long>());
        Assert.Equal(0, json["hypermodeDurationLeft"]!.GetValue<float>());
        Assert.Equal(0, json["freeCarAdCooldown"]!.GetValue<float>());
        Assert.Equal(6, CarLevelOnSpot(game, 1));
        Assert.True(game.Logged("could not be written"));
    }
}
