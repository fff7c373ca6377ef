using System.Globalization;
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The two launch scenes before the first level. The first shows the splash overlay (<c>SplashScreen</c>:
/// the title, a car and a loading bar) and the frame-rate display (<c>fpsText</c>, top right, always on),
/// both kept for the run, and moves on to the second, which loads the first level.
/// </summary>
public static class StartupScenes
{
    public const string SplashName = "SplashScreen";
    public const string Title = "LapLot";

    static readonly Vector2 CanvasCentre = new(540, 960);
    static readonly Vector2 CanvasSize = new(1080, 1920);

    public static void BuildLaunch(World world)
    {
        world.Camera.Center = Vector2.Zero;
        BuildSplash(world);
        BuildFrameRateDisplay(world);
        Loader(world, GameScenes.Preload);
    }

    public static void BuildPreload(World world) => Loader(world, GameScenes.Main);

    static void Loader(World world, string next) =>
        world.CreateObject("LoadSceneOnStart").AddComponent<LoadSceneOnStart>().SceneToLoad = next;

    static void BuildSplash(World world)
    {
        var root = ScreenRoot(world, SplashName, 300);
        root.SurvivesSceneLoad = true;
        root.LocalPosition = new Vector3(CanvasCentre, 0);
        root.Size = CanvasSize;
        var group = root.AddComponent<FadingGroup>();
        // The first level's buttons may be pressed while the overlay fades away.
        group.BlocksRaycasts = false;

        Panel(world, "splashBackground", root, Vector2.Zero, CanvasSize, Art.None, Ink);
        var artwork = world.CreateScreenObject("splashArtwork", root);
        PlainLabel(world, "splashTitle", artwork, new Vector2(0, -260), new Vector2(900, 200), Title, 170, Gold).Outline = Rgba.FromHex("#1B1C2B");
        Panel(world, "splashCar", artwork, new Vector2(0, 20), new Vector2(420, 260), new Art(ArtKinds.Car, 5), Rgba.FromHex("#E94B3C"));
        var barObject = world.CreateScreenObject("splashLoadingBar", artwork);
        barObject.LocalPosition = new Vector3(0, 300, 0);
        barObject.Size = new Vector2(640, 34);
        var bar = barObject.AddComponent<Slider>();
        bar.FillColor = Gold;

        var helper = root.AddComponent<SplashScreenHelper>();
        helper.artwork = artwork;
        helper.loadingBar = bar;
    }

    static void BuildFrameRateDisplay(World world)
    {
        var root = ScreenRoot(world, "FrameRate", 250);
        root.SurvivesSceneLoad = true;
        var text = PlainLabel(world, "fpsText", root, new Vector2(960, 18), new Vector2(200, 34), "FPS:", 26, Cream.WithAlpha(0.75f), TextAlign.Right, bold: false);
        text.Outline = Ink.WithAlpha(0.6f);
        text.SceneObject.AddComponent<GameFPS>().text = text;
        // A figure for whoever tunes the game, not for the player: it counts from the start but shows only when
        // asked for (F3 on the desktop).
        text.Enabled = false;
    }
}

/// <summary>
/// Keeps the splash overlay up through the launch scenes and fades it away once the scene it waits for
/// has loaded; then the overlay removes itself. Any other scene load leaves it fully shown.
/// </summary>
public sealed class SplashScreenHelper : Component
{
    public string sceneToWaitFor = GameScenes.Main;
    public float fadeTime = 0.6f;
    public FadingGroup? canvasGroup;
    public SceneObject? artwork;

    /// <summary>Filled a step at each launch scene, and full with the first level.</summary>
    public Slider? loadingBar;

    protected override void Start()
    {
        World.Scenes.SceneLoaded += OnSceneLoaded;
        SceneObject.SurvivesSceneLoad = true;
        canvasGroup = GetComponent<FadingGroup>();
        artwork?.SetActive(true);
        ShowProgress(World.Scenes.ActiveSceneBuildIndex);
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(string sceneName, int buildIndex)
    {
        ShowProgress(buildIndex);
        if (sceneName != sceneToWaitFor)
            return;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        StartRoutine(FadeOut());
    }

    void ShowProgress(int buildIndex)
    {
        if (loadingBar is not null)
            loadingBar.Value = Math.Max(loadingBar.Value, Math.Clamp((buildIndex + 1f) / (LevelManager.FirstLevelBuildIndex + 1f), 0f, 1f));
    }

    IEnumerator<object?> FadeOut()
    {
        var t = 0f;
        while (t < fadeTime)
        {
            yield return null;
            t += World.Time.DeltaTime;
            if (canvasGroup is not null)
                canvasGroup.Alpha = Math.Max(1f - (t / fadeTime), 0f);
        }
        SceneObject.Destroy();
    }
}

/// <summary>Loads <see cref="SceneToLoad"/> on its first frame, in place of the scene it is in.</summary>
public sealed class LoadSceneOnStart : Component
{
    public string SceneToLoad = string.Empty;

    protected override void Start() => World.Scenes.Load(SceneToLoad);
}

/// <summary>Frames per second of real time, shown as "FPS:60" and refreshed once a second.</summary>
public sealed class GameFPS : Component
{
    public float m_UpdateShowDeltaTime = 1f;
    public Text? text;

    double m_LastUpdateShowTime;
    int m_FrameUpdate;
    float m_FPS;

    /// <summary>Frames per second at the last refresh.</summary>
    public float FPS => m_FPS;

    protected override void Awake() => World.Services.Screen.TargetFrameRate = 60;

    protected override void Start() => m_LastUpdateShowTime = World.Time.RealTime;

    protected override void Update()
    {
        m_FrameUpdate++;
        var elapsed = World.Time.RealTime - m_LastUpdateShowTime;
        if (elapsed < m_UpdateShowDeltaTime)
            return;
        m_FPS = (float)(m_FrameUpdate / elapsed);
        m_FrameUpdate = 0;
        m_LastUpdateShowTime = World.Time.RealTime;
        text?.Format(m_FPS, static (float fps, Span<char> d, out int w) =>
        {
            w = 0;
            if (!"FPS:".AsSpan().TryCopyTo(d) || !MathF.Round(fps).TryFormat(d[4..], out var digits, "0", CultureInfo.InvariantCulture))
                return false;
            w = 4 + digits;
            return true;
        });
    }
}
