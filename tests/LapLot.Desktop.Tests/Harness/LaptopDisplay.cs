namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// A virtual display the size of a common laptop's (1366 x 768), shorter than the game's own window, with no
/// window manager: the whole screen is usable. Started once, on first use; without Xvfb the calling test is
/// skipped (on CI: fails).
/// </summary>
public static class LaptopDisplay
{
    public const int Width = 1366;
    public const int Height = 768;

    static readonly object gate = new();
    static string? display;
    static bool started;

    public static string Require()
    {
        lock (gate)
        {
            if (!started)
            {
                started = true;
                if (DisplayServer.FindOnPath("Xvfb") is { } xvfb && DisplayServer.StartVirtual(xvfb, $"{Width}x{Height}x24") is { } server)
                {
                    display = server.Name;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => DisplayServer.StopPolitely(server.Server);
                }
            }
        }
        if (display is not null)
            return display;
        const string problem = "a laptop-sized virtual display needs Xvfb: apt-get install xvfb.";
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("CI needs the window placement tests to run, but " + problem);
        Skip.If(true, problem);
        return string.Empty;
    }
}
