using System.Diagnostics;
using System.Numerics;
using System.Text;
using LapLot.Challenges;
using LapLot.Desktop.Audio;
using LapLot.Desktop.Channel;
using LapLot.Desktop.Rendering;
using LapLot.Desktop.Scripting;
using LapLot.Desktop.Services;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Visuals;
using LapLot.Persistence;
using LapLot.Scenes;
using LapLot.Screens;
using Raylib_cs;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// The window loop. Each frame: keys and mouse (or the script) become the game's touches, the host's own
/// screens and the delayed sounds move on, the world steps once with the measured frame time (clamped; with
/// a fixed step, exactly 1/60 s and no waiting), then the canvas is drawn into a render texture of the
/// letterboxed size and shown. The loop ends when the window closes, a stop signal comes, the game quits or
/// the frame count is reached; the game then leaves as a phone app does (focus, pause, quit) before the
/// state dump, the screenshot and the window go.
/// <para>
/// A window that is on screen is being played, focused or not: the player may be watching the races. A
/// minimised window is away, as a phone app in the background is: the game is told it lost focus and was
/// paused, and the world is not stepped until the window comes back (then: unpaused, focus regained), so
/// the time away is paid once, by the game's own reckoning of absences, and not also by laps run meanwhile.
/// </para>
/// </summary>
public sealed class DesktopHost : IScriptHost, IDisposable
{
    /// <summary>The longest frame the game is told about: after a stall it resumes instead of jumping.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The frame time of a fixed-step run.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    static readonly Color BarColour = new(18, 20, 34, 255);

    // The canvas is not opaque everywhere (what is drawn over it with alpha blending lowers its alpha), and
    // where it is not the bars' colour shows through it. Mixing that in while copying, instead of clearing
    // the window and blending over it, gives the same picture and spares software rendering a pass.
    const string PresentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(vec3(18.0, 20.0, 34.0) / 255.0, c.rgb, c.a), 1.0);
        }
        """;

    readonly Options options;
    readonly World world;
    readonly Renderer renderer;
    readonly SdkScreens screens;
    readonly SdkScreenView screenView;
    readonly SdkScreenTexts screenTexts;
    readonly DesktopSoundPlayer sound;
    readonly ScriptRunner? script;
    readonly List<SceneObject> scratch = [];
    readonly FrameStats stats = new();
    readonly StartupTimeline timeline;
    readonly StopSignals signals;
    readonly SteppedClock? steppedClock;
    readonly DesktopNotifications? notifications;
    RenderTexture2D canvas;
    Shader present;
    Letterbox letterbox;
    Vector2 lastMouse = new(float.NaN);
    bool worldPressed;
    bool away;
    bool fullScreen;
    bool drewDirectly;
    double realTime;
    long? restoreAtStep;
    long hostSteps;

    public DesktopHost(Options options, World world, Renderer renderer, SdkScreens screens, DesktopSoundPlayer sound, ScriptRunner? script, StartupTimeline timeline, StopSignals signals, SteppedClock? steppedClock, DesktopNotifications? notifications = null)
    {
        this.notifications = notifications;
        this.signals = signals;
        this.steppedClock = steppedClock;
        this.options = options;
        this.world = world;
        this.renderer = renderer;
        this.screens = screens;
        this.sound = sound;
        this.script = script;
        screenTexts = new SdkScreenTexts(world);
        screenView = new SdkScreenView(renderer, screenTexts);
        this.timeline = timeline;
        present = Raylib.LoadShaderFromMemory(null, PresentShader);
        if (!Raylib.IsShaderValid(present) || present.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The canvas shader did not compile; the canvas is blended over the bars instead.");
            present = default;
        }
    }

    public FrameStats Stats => stats;

    /// <summary>
    /// Tell the player, once the game is on screen, that progress cannot be saved (the data folder cannot be
    /// written). Every save point that fails says so again.
    /// </summary>
    public bool TellProgressNotSaved { get; set; }

    /// <summary>Runs until the end; answers the process exit code.</summary>
    public int Run()
    {
        var last = Stopwatch.GetTimestamp();
        var first = true;
        long frames = 0;
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            var dt = first || options.FixedStep ? FixedStepSeconds : (float)Math.Min(Stopwatch.GetElapsedTime(last, start).TotalSeconds, MaxFrameSeconds);
            last = start;
            if (Raylib.WindowShouldClose())
                break;
            if (signals.Received is { } signal)
            {
                Log.Info($"{signal} received: the game leaves as on closing the window.");
                break;
            }
            realTime += dt;
            hostSteps++;
            steppedClock?.Step();
            // Before the window can come back: what fell due while it was away is shown while it still is.
            notifications?.Poll();
            if (restoreAtStep is { } due && hostSteps >= due)
            {
                restoreAtStep = null;
                Raylib.RestoreWindow();
                WaitForWindowState(minimised: false);
            }
            WatchWindow();
            if (away)
            {
                // Nothing is drawn or stepped; the window's events still come in, so its return is seen.
                Raylib.PollInputEvents();
                if (!options.FixedStep)
                    Pace(start);
                continue;
            }
            ReadKeys();
            ReadMouse();
            script?.BeforeFrame(world.Time.FrameCount, this);
            // A script that minimised the window has its frame end there: the world is away from now on.
            WatchWindow();
            if (away)
                continue;
            if (screens.IsShowing && worldPressed)
                ReleaseWorldPointer();
            screens.Update(dt);
            sound.Update(dt);
            var frame = world.Time.FrameCount;
            world.Step(dt);
            if (first)
                timeline.Mark("first step");
            // Not before the splash has gone: under it the notice would come and go unseen.
            if (TellProgressNotSaved && InformationPopupController.Instance is not null && world.Find(StartupScenes.SplashName) is null)
            {
                TellProgressNotSaved = false;
                SaveFile.TellPlayerProgressIsNotSaved();
                Log.Info($"Told the player: {SaveFile.NotSavedNotice} (the data folder cannot be written).");
            }
            Render(KeepsPicture(frame, frames + 1));
            frames++;
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (first)
            {
                timeline.Mark("first frame");
                stats.FirstFrameMilliseconds = timeline.Now;
                Log.Info($"First frame shown {stats.FirstFrameMilliseconds:0} ms after the process started ({timeline.Report()}; {renderer.Textures.Count} pictures painted for it in {renderer.Textures.PaintMilliseconds:0} ms).");
                first = false;
            }
            if (script is not null)
            {
                var shots = script.ScreenshotsAfter(frame);
                for (var i = 0; i < shots.Count; i++)
                    Screenshot(shots[i]);
            }
            if (world.QuitRequested || (options.Frames is { } n && frames >= n))
                break;
            if (!options.FixedStep)
                Pace(start);
        }
        // A run that ended unforeseen (the window closed, a signal) drew its last frame straight into the
        // window; the same frame, drawn again, goes into the canvas for the screenshot.
        if (options.Screenshot is not null && drewDirectly && frames > 0)
            Render(keepPicture: true, show: false);
        world.Leave();
        notifications?.Quit();
        if (options.Screenshot is { } shot)
            Screenshot(shot);
        if (options.DumpState is { } dump)
            WriteDump(dump);
        return 0;
    }

    void WatchWindow()
    {
        // Focus alone is not reported: a window beside another one is still on screen and still played.
        var nowAway = Raylib.IsWindowMinimized();
        if (nowAway != away)
        {
            away = nowAway;
            if (away)
            {
                Log.Info("The window was minimised: the game is away until it comes back.");
                if (worldPressed)
                    ReleaseWorldPointer();
                world.ApplicationFocus(false);
                world.ApplicationPause(true);
            }
            else
            {
                Log.Info("The window is back: the game goes on.");
                world.ApplicationPause(false);
                world.ApplicationFocus(true);
            }
        }
        // The game may ask for full screen through its screen settings; F5 changes them too.
        if (world.Services.Screen.FullScreen != fullScreen)
            ToggleFullScreen();
    }

    void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F5))
            Key("f5");
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            Key("f3");
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            Key("escape");
        if (Raylib.IsKeyPressed(KeyboardKey.F9))
            Key("f9");
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            Key("backspace");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            Key("enter");
        ReadTypedCharacters();
    }

    /// <summary>The characters typed since the last frame, in order, to the game's text box that has the keyboard.</summary>
    void ReadTypedCharacters()
    {
        Span<char> typed = stackalloc char[64];
        var count = 0;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (count + 2 > typed.Length || !Rune.TryCreate(c, out var rune))
                continue;
            count += rune.EncodeToUtf16(typed[count..]);
        }
        if (count > 0)
            world.State.Get<TextInput>().Type(typed[..count]);
    }

    public bool Type(string text) => world.State.Get<TextInput>().Type(text);

    public bool Key(string name)
    {
        switch (name)
        {
            case "escape" or "esc":
                if (screens.Escape())
                    return true;
                var popup = SceneQueries.TopmostOpenPopup(world, scratch);
                if (popup is null)
                    return true;
                try
                {
                    popup.CloseFromKeyboard();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"Closing popup \"{popup.PopupName}\" from the keyboard failed: {e}");
                }
                return true;
            case "f9":
                // Developer toggle of the challenge panel; it says in the log why when it is not offered.
                DailyChallengePrompt.DebugTogglePrompt();
                return true;
            case "f5":
                world.Services.Screen.FullScreen = !fullScreen;
                ToggleFullScreen();
                return true;
            case "f3":
                ToggleFrameRate();
                return true;
            case "backspace":
                world.State.Get<TextInput>().Backspace();
                return true;
            case "enter" or "return":
                world.State.Get<TextInput>().Submit();
                return true;
            default:
                return false;
        }
    }

    public bool AdvanceClock(double seconds)
    {
        if (steppedClock is null)
            return false;
        steppedClock.Advance(seconds);
        Log.Info(FormattableString.Invariant($"The script moves the game's clock on by {seconds} s."));
        return true;
    }

    public void Minimise(double seconds)
    {
        Log.Info(FormattableString.Invariant($"The script minimises the window for {seconds} s."));
        Raylib.MinimizeWindow();
        WaitForWindowState(minimised: true);
        // Counted in frames of the host, so a fixed-step run is away for exactly as long each time.
        var frameSeconds = options.FixedStep ? FixedStepSeconds : 1.0 / 60;
        restoreAtStep = hostSteps + Math.Max(1, (long)Math.Round(seconds / frameSeconds));
    }

    /// <summary>
    /// The window manager minimises and restores a window in its own time; a script waits for it (briefly),
    /// so the frame the game goes away on is the same in every run.
    /// </summary>
    void WaitForWindowState(bool minimised)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        while (Raylib.IsWindowMinimized() != minimised && Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
        if (Raylib.IsWindowMinimized() != minimised)
            Log.Warning(minimised ? "The window was not minimised (is a window manager running?)." : "The window did not come back from being minimised.");
    }

    /// <summary>Where the window is when it is not full screen (the place it had before, while it is): what the next run opens at. Null until known.</summary>
    public WindowRect? WindowedPlacement
    {
        get
        {
            if (!fullScreen && Raylib.IsWindowReady())
                windowed = CurrentPlacement();
            return windowed;
        }
    }

    WindowRect? windowed;

    static WindowRect CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void ToggleFullScreen()
    {
        if (!fullScreen)
            windowed = CurrentPlacement();
        // Borderless full screen keeps the desktop's video mode, so switching is instant and safe.
        Raylib.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
        world.Services.Screen.FullScreen = fullScreen;
        Log.Info(fullScreen ? "Full screen." : "Windowed.");
    }

    /// <summary>Shows or hides the frame rate. Only its text goes: the counting goes on, so the figure is current when it comes back.</summary>
    void ToggleFrameRate()
    {
        foreach (var o in world.AllObjects())
        {
            if (o.GetComponent<GameFPS>() is { text: { } text })
            {
                text.Enabled = !text.Enabled;
                Log.Info(text.Enabled ? "Frame rate shown." : "Frame rate hidden.");
            }
        }
    }

    void ReadMouse()
    {
        var window = Raylib.GetMousePosition();
        var at = letterbox.Scale > 0 ? letterbox.WindowToCanvas(window) : window;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            Pointer(PointerAction.Down, at);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && at != lastMouse)
            Pointer(PointerAction.Move, at);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            Pointer(PointerAction.Up, at);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            Wheel(at, wheel);
        lastMouse = at;
    }

    /// <summary>A touch: to the host's screens while one is up, else to the game.</summary>
    public void Pointer(PointerAction action, Vector2 canvas)
    {
        if (screens.IsShowing)
        {
            screens.Pointer(action, canvas);
            return;
        }
        world.QueuePointer(new PointerInput(action, canvas));
        worldPressed = action switch
        {
            PointerAction.Down => true,
            PointerAction.Up => false,
            _ => worldPressed,
        };
        lastWorldPointer = canvas;
    }

    Vector2 lastWorldPointer;

    /// <summary>The mouse wheel: it scrolls what lies under the pointer; the host's own screens have nothing to scroll.</summary>
    public void Wheel(Vector2 canvas, float notches)
    {
        if (screens.IsShowing || !float.IsFinite(notches))
            return;
        world.PointerWheel(canvas, notches);
    }

    /// <summary>A screen that opens during a touch ends that touch for the game, so nothing stays held under it.</summary>
    void ReleaseWorldPointer()
    {
        world.QueuePointer(new PointerInput(PointerAction.Up, lastWorldPointer));
        worldPressed = false;
    }

    public Vector2? Locate(string name)
    {
        if (screens.IsShowing)
        {
            foreach (var b in screens.Buttons)
            {
                if (b.Name == name)
                    return b.Centre;
            }
        }
        return SceneQueries.FindActive(world, name) is { } o ? SceneQueries.CanvasCentre(world, o) : null;
    }

    /// <summary>
    /// Whether this frame's picture is to be saved: a screenshot the script takes after it, or the last frame's
    /// when the run saves that one (every frame, when the last one cannot be known ahead).
    /// </summary>
    bool KeepsPicture(long frame, long framesShown)
    {
        if (script is not null && script.ScreenshotsAfter(frame).Count > 0)
            return true;
        if (options.Screenshot is null)
            return false;
        return options.Frames is not { } n || framesShown >= n || world.QuitRequested;
    }

    /// <summary>
    /// Draws the frame. When the canvas fills the window exactly, it is drawn straight into the window; else
    /// (bars, or a picture to keep) into the canvas texture, which is then letterboxed into the window. Both
    /// ways give the same picture: the world and the screen are drawn so that an opaque canvas stays opaque.
    /// </summary>
    void Render(bool keepPicture, bool show = true)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var box = Letterbox.Fit(width, height);
        letterbox = box;
        renderer.PixelsPerUnit = box.Scale;
        renderer.Prepare(world);
        drewDirectly = !keepPicture && box.PixelWidth == width && box.PixelHeight == height;
        if (drewDirectly)
        {
            Raylib.BeginDrawing();
            DrawCanvas(box);
            Raylib.EndDrawing();
            return;
        }
        if (canvas.Id == 0 || box.PixelWidth != canvas.Texture.Width || box.PixelHeight != canvas.Texture.Height)
        {
            if (canvas.Id != 0)
                Raylib.UnloadRenderTexture(canvas);
            canvas = Raylib.LoadRenderTexture(box.PixelWidth, box.PixelHeight);
            Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(canvas);
        DrawCanvas(box);
        Raylib.EndTextureMode();
        if (!show)
            return;

        Raylib.BeginDrawing();
        var bars = box.PixelWidth != width || box.PixelHeight != height;
        if (bars || present.Id == 0)
            Raylib.ClearBackground(BarColour);
        ShowCanvas(box);
        Raylib.EndDrawing();
    }

    void DrawCanvas(Letterbox box)
    {
        if (!renderer.CoversCanvas)
            Raylib.ClearBackground(Renderer.CanvasColour);
        Raylib.BeginMode2D(new Camera2D { Zoom = box.PixelWidth / Engine.Camera.CanvasWidth });
        renderer.Draw(world);
        if (screens.IsShowing)
        {
            StillLayer.BeginCoverageBlend();
            screenView.Draw(screens, realTime);
            Raylib.EndBlendMode();
        }
        Raylib.EndMode2D();
    }

    void ShowCanvas(Letterbox box)
    {
        // Render textures are stored bottom-up: a negative source height turns the canvas the right way.
        var source = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        var dest = new Rectangle(box.Offset.X, box.Offset.Y, box.PixelWidth, box.PixelHeight);
        if (present.Id == 0)
        {
            Raylib.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0f, Color.White);
            return;
        }
        Raylib.BeginShaderMode(present);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    /// <summary>Saves the last frame as the window shows it, bars included, as a PNG.</summary>
    void Screenshot(string path)
    {
        if (canvas.Id == 0)
            return;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var target = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(BarColour);
            ShowCanvas(Letterbox.Fit(width, height));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            if (saved)
                Log.Info($"Screenshot saved to {path} ({width} x {height}).");
            else
                Log.Error($"The screenshot could not be written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }

    void WriteDump(string path)
    {
        // The safe write would leave its ".temp" beside a folder it cannot replace.
        if (Directory.Exists(path))
        {
            Log.Error($"The state cannot be written to {path}: it is a folder.");
            return;
        }
        try
        {
            var popups = screens.PopupName is { } p ? new[] { p } : [];
            var objects = screens.Buttons.Select(b => (b.Name, b.Centre)).ToArray();
            StateDump.WriteFile(world, popups, objects, path, screenTexts.Shown(screens));
            Log.Info($"State written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The state could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>How early a frame may start: the sleep's own lateness is about this much, and a frame a little early is never seen.</summary>
    public const double PaceSlackSeconds = 0.0005;

    /// <summary>
    /// Waits out the rest of the frame asleep, waking shortly before the next one is due. Spinning the last
    /// moment for a rate even to the microsecond cost a tenth of a core and showed nowhere. Frames are due on
    /// a fixed beat, not a frame's length after the last one began, so waking early never adds up to a faster
    /// rate; a frame more than a beat late starts the beat again from now.
    /// </summary>
    void Pace(long start)
    {
        var fps = world.Services.Screen.TargetFrameRate;
        var beat = (long)(Stopwatch.Frequency / (double)(fps is > 0 and <= 1000 ? fps : 60));
        var now = Stopwatch.GetTimestamp();
        nextFrameDue = nextFrameDue is { } due && now - due < beat ? due + beat : start + beat;
        var left = (nextFrameDue.Value - now) / (double)Stopwatch.Frequency;
        if (left > PaceSlackSeconds)
            Thread.Sleep(TimeSpan.FromSeconds(left - PaceSlackSeconds));
    }

    long? nextFrameDue;

    public void Dispose()
    {
        if (canvas.Id != 0)
            Raylib.UnloadRenderTexture(canvas);
        canvas = default;
        if (present.Id != 0)
            Raylib.UnloadShader(present);
        present = default;
    }
}
