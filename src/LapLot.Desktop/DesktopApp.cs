using LapLot.Desktop.Audio;
using LapLot.Desktop.Channel;
using LapLot.Desktop.Demo;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Rendering;
using LapLot.Desktop.Scripting;
using LapLot.Desktop.Services;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Scenes;
using Raylib_cs;

namespace LapLot.Desktop;

/// <summary>Puts the desktop together: window, sound, fonts, services, the game's world and the loop, and takes them apart in order.</summary>
public static class DesktopApp
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "LapLot";

    /// <summary>Why no window can be opened here, in words for the player; null when a display is there.</summary>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="canOpen">Whether an X display takes a connection (null: cannot tell); the real question by default.</param>
    public static string? DisplayProblem(Func<string, string?> environment, Func<string, bool?>? canOpen = null)
    {
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "LapLot needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
                + "Start it from a desktop session, or on a machine without a screen under a virtual one: "
                + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb).";
        }
        // A Wayland session may still open the window without the X display it also names.
        if (string.IsNullOrEmpty(x11) || !string.IsNullOrEmpty(wayland) || (canOpen ?? DisplayProbe.CanOpen)(x11) != false)
            return null;
        return $"LapLot cannot open the display DISPLAY={x11}: no X server there accepts a connection. "
            + "Check that the desktop session is running and DISPLAY names it, or run under a virtual display: "
            + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb).";
    }

    public static int Run(Options options, string dataFolder, ILogSink log, StartupTimeline timeline, StopSignals signals)
    {
        Log.Info($"LapLot desktop starting; data folder {dataFolder}.");
        var preferences = new JsonFilePreferences(dataFolder);
        var script = LoadScript(options.Script);

        // Most of what runs before the first frame is compiled on first use; other cores do it while the window opens.
        _ = CodeWarmer.Start(typeof(GameScenes).Assembly, typeof(World).Assembly, typeof(DesktopApp).Assembly);
        // So is reading, from the game's texts, which characters the fonts need, and asking fontconfig for faces.
        var codePoints = Task.Run(() =>
        {
            var points = CodePoints.ForGame(typeof(GameScenes).Assembly);
            GameFonts.LookUpAhead(points);
            return points;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: minimised, the window library would otherwise wait for events inside its poll, and neither a
        // stop signal nor the away rule below could act until the window came back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("LapLot could not open a window: the display did not accept it (is the X server running and reachable?).");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowWidth / 2, WindowHeight / 2);
        timeline.Mark("window");

        var bank = SoundBank.Open();
        timeline.Mark("sound");
        var renderer = new Renderer(() =>
        {
            var fonts = GameFonts.Load(codePoints.GetAwaiter().GetResult());
            Log.Info($"Fonts: {fonts.Description}.");
            timeline.Mark("fonts");
            return fonts;
        });
        var screens = new SdkScreens();
        var sound = new DesktopSoundPlayer(bank);
        var stepped = options.FixedStep ? new SteppedClock(DateTime.UtcNow) : null;
        var services = new WorldServices
        {
            Clock = stepped is null ? new SystemClock() : stepped,
            UnbiasedClock = stepped is null ? new SystemClock() : stepped,
            Preferences = preferences,
            DataFolder = dataFolder,
            Sound = sound,
            Localisation = new DesktopLocalisation(preferences),
            Analytics = new LogAnalytics(),
            Publisher = new DesktopPublisher(preferences),
            Notifications = new LogNotifications(),
            ChannelSdk = new DesktopChannelSdk(screens, options.InstantSdk),
            Urls = new LogUrlOpener(),
            Network = new DesktopNetwork(),
        };

        var exitCode = 0;
        using (var world = new World(services, options.Seed, log))
        using (var host = new DesktopHost(options, world, renderer, screens, sound, script, timeline, signals, stepped))
        {
            try
            {
                if (options.DemoScene)
                {
                    DemoScene.Register(world);
                    world.Scenes.Load(DemoScene.Name);
                }
                else
                {
                    GameScenes.Register(world);
                    world.Scenes.Load(GameScenes.LaunchScene);
                }
                exitCode = host.Run();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"The desktop host stopped on an error: {e}");
                exitCode = 1;
            }
            if (preferences.IsDirty)
                preferences.Save();
            Console.WriteLine(host.Stats.Report());
            Log.Info($"{renderer.Textures.Count} pictures painted in {renderer.Textures.PaintMilliseconds:0} ms; the still part of the world was repainted {renderer.StillRepaints} times.");
        }

        // Every texture, font and sound goes before the window and the sound device that own them.
        renderer.Dispose();
        bank.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    static ScriptRunner? LoadScript(string? path)
    {
        if (path is null)
            return null;
        try
        {
            var actions = ScriptParser.Parse(File.ReadLines(path), Log.Warning);
            Log.Info($"Script {path}: {actions.Count} actions.");
            return new ScriptRunner(actions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The script {path} cannot be read ({e.Message}); the game runs without it.");
            return null;
        }
    }
}
