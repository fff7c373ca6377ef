namespace LapLot.Desktop.Tests.Harness;

/// <summary>Starts the program under a shifted calendar clock (libfaketime), as coming back after time away.</summary>
public static class FakeTime
{
    static readonly string[] Libraries =
    [
        "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1",
    ];

    /// <summary>The environment of a run whose calendar is <paramref name="offset"/> ("+60m") ahead; skips the test without faketime.</summary>
    public static Dictionary<string, string?> Ahead(string offset) => Calendar(offset);

    /// <summary>
    /// The environment of a run whose calendar starts at <paramref name="moment"/> ("2026-03-10 12:00:00", in
    /// UTC, which is also the run's zone) and runs on from there: a test of days and rests then reads the same
    /// whatever the hour it runs at.
    /// </summary>
    public static Dictionary<string, string?> At(string moment)
    {
        var environment = Calendar("@" + moment);
        environment["TZ"] = "UTC";
        return environment;
    }

    static Dictionary<string, string?> Calendar(string faketime)
    {
        var library = Libraries.FirstOrDefault(File.Exists);
        if (library is null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail("faketime is missing; .ci/run installs it (apt-get install faketime).");
            Skip.If(true, "install faketime (apt-get install faketime) to run this test");
        }
        return new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = library,
            ["FAKETIME"] = faketime,
            // Frame pacing keeps the real monotonic clock; only the calendar moves.
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        };
    }
}
