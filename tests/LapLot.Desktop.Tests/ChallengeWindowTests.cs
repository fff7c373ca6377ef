/*
 * Plays the game through DesktopRun on a data folder of its own and judges the daily challenges by
 * what the run leaves behind: exit code, log and challenge file. NewDataDir makes the folder, and
 * Play runs the game on it. Playing one folder twice acts as a restart, so state can pass between
 * runs only through that folder.
 */
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;
using LapLot.Persistence;

namespace LapLot.Desktop.Tests;

/// <summary>The desktop player takes part in the daily challenges unless the preferences say the cohort was left.</summary>
public sealed class ChallengeWindowTests
{
    const string ChallengeFile = "challengedata.txt";

    /// <summary>
    /// The new Guid gives each test an untouched folder; with null preferences no preferences.json
    /// is written, as on a first run.
    /// </summary>
    static string NewDataDir(Dictionary<string, string>? preferences = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        if (preferences is not null)
            File.WriteAllText(Path.Combine(dataDir, "preferences.json"), JsonSerializer.Serialize(preferences));
        return dataDir;
    }

    static DesktopRunResult Play(string dataDir) => DesktopRun.Start(new DesktopRunOptions
    {
        Frames = 120,
        Screenshot = false,
        DataDir = dataDir,
        Script = ["60 click buyButton"],
    });

    [SkippableFact]
    public void The_challenges_are_drawn_on_the_first_run_kept_on_closing_and_read_back_on_the_next()
    {
        var dataDir = NewDataDir();

        var first = Play(dataDir);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("InitChallenges!", first.Log);
        var saved = JsonDocument.Parse(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(dataDir, ChallengeFile))));
        var names = saved.RootElement.GetProperty("activeChallenges").EnumerateArray()
            .Select(s => s.GetProperty("challenge").GetProperty("challengeName").GetString()).ToList();
        // A task drawn twice would leave only 2 distinct names and fail here.
        Assert.Equal(3, names.Distinct().Count());

        // The log goes on from one run to the next.
        var firstLogLength = first.Log.Length;
        var second = Play(dataDir);
        Assert.True(second.ExitCode == 0, second.ToString());
        // Uncut, the text would still hold the first run's "InitChallenges!" and fail the next
        // check.
        var secondLog = second.Log[firstLogLength..];
        Assert.DoesNotContain("InitChallenges!", secondLog);
        Assert.DoesNotContain(SaveFile.LoadErrorPrefix, secondLog);
        // The name comes from the file the first run saved, so meeting it here shows the tasks
        // were read back, not drawn anew.
        Assert.Contains("Starting SaveChallenges! first challenge:" + names[0], secondLog);
    }

    [SkippableFact]
    public void A_player_who_left_the_challenge_cohort_plays_without_them()
    {
        // The cohort stands second in the comma-separated list, so it has to be found there too.
        var dataDir = NewDataDir(new() { ["LeftCohorts"] = "PushNotifications,TimelyChallenges" });

        var run = Play(dataDir);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("InitChallenges!", run.Log);
        Assert.False(File.Exists(Path.Combine(dataDir, ChallengeFile)));
    }
}
