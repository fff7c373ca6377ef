/*
 * Saves the preferences twice in one folder, the second time through file operations that crash at
 * the step under test, then opens the folder afresh to see what survived.
 */
using LapLot.Desktop.Services;
using LapLot.Engine.Files;
using LapLot.Testing;

namespace LapLot.Desktop.Tests;

/// <summary>A crash at any step of writing the preferences leaves the last good ones or the new ones.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PreferencesCrashTests : FolderAndLogTest
{
    /// <summary>
    /// Takes the steps from the enum itself, so a step added to WriteStep is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<WriteStep> Steps => [.. Enum.GetValues<WriteStep>()];

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_crash_while_the_preferences_are_written_keeps_the_old_or_the_new(WriteStep step)
    {
        var first = new JsonFilePreferences(folder);
        first.SetInt("UnlockedLevel_1", 1);
        first.Save();

        var second = new JsonFilePreferences(folder);
        second.SetInt("coins", 12);
        var crash = new CrashingFileOperations(JsonFilePreferences.FileName, step);
        using (AtomicFile.UseOperations(crash))
            second.Save();
        Assert.True(crash.Crashed);

        var next = new JsonFilePreferences(folder);
        Assert.Equal(1, next.GetInt("UnlockedLevel_1"));
        // The default of -1 shows that coins was not saved: -1 means the old file survived, 12 the
        // new one.
        Assert.Contains(next.GetInt("coins", -1), new[] { -1, 12 });
        Assert.False(log.Contains("damaged"));
        Assert.False(File.Exists(next.Path + AtomicFile.SetAsideSuffix));
    }
}
