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
    /// <param name="canReach">Whether a Wayland compositor listens at a socket path; the real question by default.</param>
    public static string? DisplayProblem(Func<string, string?> environment, Func<string, bool?>? canOpen = null, Func<string, bool>? canReach = null)
    {
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "LapLot needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
                + "Start it from a desktop session, or on a machine without a screen under a virtual one: "
                + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb).";
        }
        // A socket handed over by the parent (WAYLAND_SOCKET) has no name to check; the window library finds its own way.
        if (!string.IsNullOrEmpty(wayland) && string.IsNullOrEmpty(environment("WAYLAND_SOCKET")))
        {
            var socket = DisplayProbe.WaylandSocketPath(wayland, environment("XDG_RUNTIME_DIR"));
            var reached = socket is not null && (canReach ?? DisplayProbe.CanReachWayland)(socket);
            // The bundled window library is built for X only: on a Wayland desktop it opens its window through the
            // X server the desktop runs beside the compositor (XWayland), named in DISPLAY.
            if (string.IsNullOrEmpty(x11))
            {
                return reached
                    ? $"LapLot draws its window through X, and the Wayland session WAYLAND_DISPLAY={wayland} names no X display (DISPLAY is not set). "
                        + "Turn on the desktop's X support (XWayland) so that DISPLAY is set, or run under a virtual display: "
                        + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb)."
                    : $"LapLot cannot open the display WAYLAND_DISPLAY={wayland}: no Wayland compositor answers "
                        + (socket is null ? "there, and XDG_RUNTIME_DIR, where it would listen, is not set. " : $"at {socket}. ")
                        + "Check that the desktop session is running and WAYLAND_DISPLAY names it, or run under a virtual display: "
                        + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb).";
            }
        }
        if ((canOpen ?? DisplayProbe.CanOpen)(x11!) != false)
            return null;
        return $"LapLot cannot open the display DISPLAY={x11}: no X server there accepts a connection. "
            + "Check that the desktop session is running and DISPLAY names it, or run under a virtual display: "
            + "xvfb-run dotnet LapLot.Desktop.dll (apt-get install xvfb).";
    }

    /// <summary>Runs the game in its window to the end; answers the process exit code. The log's announced
    /// lines are the ones the player reads on the console (and the log keeps); every other line goes to the
    /// log only, unless the run is verbose. A data folder that cannot be written (<paramref name="readOnlyFolder"/>)
    /// is played all the same, and the player is told that nothing is saved.</summary>
    public static int Run(Options options, string dataFolder, OpeningLog log, StartupTimeline timeline, StopSignals signals, bool readOnlyFolder = false)
    {
        Action<LogLevel, string> announce = log.Announce;
        if (readOnlyFolder)
            announce(LogLevel.Warning, $"The data folder {dataFolder} cannot be written: the game plays, but progress cannot be saved.");
        ScriptRunner? script;
        try
        {
            script = LoadScript(options.Script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A test or a player who named a script means it: playing on without it would report a run that never happened.
            announce(LogLevel.Error, $"The script {options.Script} cannot be read: {e.Message}");
            return 64;
        }
        // Read beside the window's start: the first look at JSON costs the main thread several milliseconds, and
        // nothing needs the preferences before the window is placed.
        var readingPreferences = Task.Run(() => new JsonFilePreferences(dataFolder));

        // Most of what runs before the first frame is compiled on first use; other cores do it while the window opens.
        _ = CodeWarmer.Start(typeof(GameScenes).Assembly, typeof(World).Assembly, typeof(DesktopApp).Assembly);
        // So is reading, from the game's texts, which characters the fonts need, finding faces and rasterising them.
        var preparingFonts = Task.Run(() =>
        {
            var texts = CodePoints.ForTexts(typeof(GameScenes).Assembly);
            return GameFonts.Start(CodePoints.ForGame(texts), texts);
        });
        LibraryMessages.TakeWindowLibrary(everything: options.Verbose);
        SoftwareRasteriser.LimitThreads();
        // The sound device needs no window, so it opens beside the window instead of after it.
        var openingSound = Task.Run(() =>
        {
            if (!options.Verbose)
                LibraryMessages.QuietSoundSystem();
            return SoundBank.Open();
        });
        // Always run: minimised, the window library would otherwise wait for events inside its poll, and neither a
        // stop signal nor the away rule below could act until the window came back.
        // Hidden until it has its size and place, so it does not show at one size and jump to another.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            openingSound.GetAwaiter().GetResult().Dispose();
            Console.Error.WriteLine("LapLot could not open a window: the display did not accept it (is the X server running and reachable?).");
            return 2;
        }
        log.Open();
        Raylib.SetExitKey(KeyboardKey.Null);
        var preferences = readingPreferences.GetAwaiter().GetResult();
        Place(preferences);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        timeline.Mark("window");

        var bank = openingSound.GetAwaiter().GetResult();
        if (LibraryMessages.SoundSystemLines > 0)
            Log.Info($"The sound system reported {LibraryMessages.SoundSystemLines} problems while looking for a device (--verbose shows them).");
        timeline.Mark("sound");
        var renderer = new Renderer(new StagedFonts(preparingFonts.GetAwaiter().GetResult(), timeline));
        var screens = new SdkScreens();
        var sound = new DesktopSoundPlayer(bank);
        var stepped = options.FixedStep ? new SteppedClock(DateTime.UtcNow) : null;
        IClock clock = stepped is null ? new SystemClock() : stepped;
        using var notifications = new DesktopNotifications(clock, dataFolder, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        var orders = new OrderFile(dataFolder);
        var services = new WorldServices
        {
            Clock = clock,
            UnbiasedClock = stepped is null ? new SystemClock() : stepped,
            Preferences = preferences,
            DataFolder = dataFolder,
            Sound = sound,
            Localisation = new DesktopLocalisation(preferences),
            Analytics = new LogAnalytics(),
            Publisher = new DesktopPublisher(preferences),
            Notifications = notifications,
            ChannelSdk = new DesktopChannelSdk(screens, options.InstantSdk, orders, options.DropPaymentResults),
            Orders = orders,
            Urls = new LogUrlOpener(),
            Network = new DesktopNetwork(),
        };

        var exitCode = 0;
        using (var world = new World(services, options.Seed, log))
        using (var host = new DesktopHost(options, world, renderer, screens, sound, script, timeline, signals, stepped, notifications) { TellProgressNotSaved = readOnlyFolder })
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
                    GameScenes.Register(world, new TesterTools { TuningPanel = options.Tuning, UnlockAllCheat = options.UnlockAll });
                    if (options.Tuning || options.UnlockAll)
                        announce(LogLevel.Info, $"Testers' tools:{(options.Tuning ? " the tuning panel (the saved game is neither read nor written)" : string.Empty)}{(options.UnlockAll ? " the unlock-all cheat" : string.Empty)}.");
                    if (options.Language is { } language)
                        StartingLanguage.Keep(world, language);
                    world.Scenes.Load(GameScenes.LaunchScene);
                }
                exitCode = host.Run();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                announce(LogLevel.Error, $"The desktop host stopped on an error: {e}");
                exitCode = 1;
            }
            if (host.WindowedPlacement is { } placement)
                WindowPlacement.Write(preferences, placement);
            if (preferences.IsDirty)
                preferences.Save();
            var report = host.Stats.Report();
            Log.Info(report);
            if (options.Verbose)
                Console.WriteLine(report);
            Log.Info($"{renderer.Textures.Count} pictures painted in {renderer.Textures.PaintMilliseconds:0} ms; the still part of the world was repainted {renderer.StillRepaints} times, of the screen {renderer.StillScreenRepaints} times.");
        }

        // Every texture, font and sound goes before the window and the sound device that own them.
        renderer.Dispose();
        bank.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    static void Place(JsonFilePreferences preferences)
    {
        static WindowRect Monitor(int index)
        {
            var corner = Raylib.GetMonitorPosition(index);
            return new WindowRect((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
        }
        var remembered = WindowPlacement.Read(preferences);
        // The monitor the window was left on, if it is still there; else the one the window opens on.
        var monitor = Monitor(Raylib.GetCurrentMonitor());
        for (var i = 0; remembered is { } r && i < Raylib.GetMonitorCount(); i++)
        {
            if (Monitor(i) is var m && r.Intersect(m) == r)
                monitor = m;
        }
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            Log.Warning("The monitor's size is not known; the window opens at the game's own size.");
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            return;
        }
        var usable = WindowPlacement.Usable(monitor);
        var place = WindowPlacement.Choose(remembered, usable, monitor);
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, place.Width), Math.Min(WindowPlacement.MinHeight, place.Height));
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Log.Info($"Window {place.Width} x {place.Height} at {place.X}, {place.Y} ({(place == remembered ? "as it was left" : "fitted")} on a monitor of {monitor.Width} x {monitor.Height}, {usable.Height} high for windows).");
    }

    static ScriptRunner? LoadScript(string? path)
    {
        if (path is null)
            return null;
        var actions = ScriptParser.Parse(ScriptParser.ReadLines(path), Log.Warning);
        Log.Info($"Script {path}: {actions.Count} actions.");
        return new ScriptRunner(actions);
    }
}
