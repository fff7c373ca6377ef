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
    public static Dictionary<string, string?> Ahead(string offset)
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
            ["FAKETIME"] = offset,
            // Frame pacing keeps the real monotonic clock; only the calendar moves.
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        };
    }
}
