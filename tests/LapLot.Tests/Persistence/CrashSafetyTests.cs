using System.Text;
using LapLot.Engine.Files;
using LapLot.Persistence;
using LapLot.Testing;
using LapLot.Tests.Levels;

namespace LapLot.Tests.Persistence;

/// <summary>
/// A crash at any step of the safe write of any file the game writes leaves, for the next start, either the
/// last good file or the new one, never a file it cannot read and never nothing.
/// </summary>
[Collection("World")]
public sealed class CrashSafetyTests
{
    public static TheoryData<string, WriteStep> Crashes()
    {
        var data = new TheoryData<string, WriteStep>();
        foreach (var file in new[] { "data.txt", "data_A2.txt", "LevelData" })
        {
            foreach (var step in Enum.GetValues<WriteStep>())
                data.Add(file, step);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_at_any_step_of_a_save_leaves_the_last_good_file_or_the_new_one(string file, WriteStep step)
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        var path = Path.Combine(game.DataFolder, file);

        // A played game with both levels saved: the last good state of every file.
        game.Open();
        game.PlaceCar(0, 2);
        var lastGoodOnSpot1 = game.Lot.GetParkingSpotById(1).CurrCar?.CarLevel;
        game.SwitchTo(1);
        if (file == "data_A2.txt")
            lastGoodOnSpot1 = game.Lot.GetParkingSpotById(1).CurrCar?.CarLevel;
        game.SwitchTo(0);
        game.Close();
        var lastGood = AtomicFile.ReadText(path);
        Assert.NotNull(lastGood);

        // Play on, in the level whose file is to be hit, and crash while closing.
        game.Clock.Advance(TimeSpan.FromMinutes(5));
        game.Open();
        if (file == "data_A2.txt")
            game.SwitchTo(1);
        game.Lot.GetParkingSpotById(1).CurrCar?.SceneObject.Destroy();
        game.Step();
        game.PlaceCar(1, 4);
        game.Game.CurrCurrency = 2_222;
        var crash = new CrashingFileOperations(file, step);
        using (AtomicFile.UseOperations(crash))
            game.Close();
        Assert.True(crash.Crashed, $"{file} was not written at close");

        // Looked at without touching it: the game itself must find it, wherever the crash left it.
        var found = File.Exists(path) ? File.ReadAllText(path) : File.ReadAllText(path + AtomicFile.TempSuffix);
        var attempted = crash.Attempted is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
        Assert.True(found == lastGood || found == attempted, $"after a crash at {step} {file} holds neither the last good nor the new text");

        // And the next start reads it as it is.
        game.Open();
        if (file == "data_A2.txt")
            game.SwitchTo(1);
        Assert.False(game.Logged(SaveFile.LoadErrorPrefix));
        Assert.False(game.Logged(SaveFile.RepairPrefix));
        Assert.False(game.Logged("Earnings:InitializeLevelSaveData!"));
        Assert.DoesNotContain(game.Files(), f => f.Contains(AtomicFile.SetAsideSuffix, StringComparison.Ordinal));
        if (file != "LevelData")
            Assert.Equal(found == attempted ? 4 : lastGoodOnSpot1, game.Lot.GetParkingSpotById(1).CurrCar?.CarLevel);
    }
}
