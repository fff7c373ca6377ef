using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// The faces are found by asking fontconfig; a query that never answers (a cache being rebuilt, a lock left
/// behind by a killed process) delays the start by the query's bound, never for ever.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StalledFontconfigWindowTests
{
    [SkippableFact]
    public void A_fontconfig_that_never_answers_delays_the_start_by_its_bound_and_the_game_plays()
    {
        var bin = Directory.CreateTempSubdirectory("laplot-stalled-fc-");
        try
        {
            // Holds its output open and never writes a line, as a stalled query does.
            var fake = Path.Combine(bin.FullName, "fc-list");
            File.WriteAllText(fake, "#!/bin/sh\nexec sleep 600\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var run = DesktopRun.Start(new DesktopRunOptions
            {
                Frames = 60,
                Screenshot = false,
                Environment = new Dictionary<string, string?>
                {
                    ["PATH"] = bin.FullName + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH"),
                },
            });

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("gave no answer within 10 s", run.Log, StringComparison.Ordinal);
            using var dump = run.Dump!;
            Assert.Equal(60, dump.RootElement.GetProperty("frame").GetInt64());
        }
        finally
        {
            bin.Delete(recursive: true);
        }
    }
}
