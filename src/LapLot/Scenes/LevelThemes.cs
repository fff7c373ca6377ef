using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Persistence;

namespace LapLot.Scenes;

/// <summary>
/// One level as the scenes know it: its scene and build index, its game file's suffix, its analytics name,
/// the loading screen on the way in, and how its lot is dressed. A tint left unset keeps the art's own colours.
/// </summary>
public sealed record LevelTheme(
    string SceneName,
    int BuildIndex,
    string FilenameSuffix,
    string AnalyticsName,
    Rgba LoadingScreenColor,
    Art LoadingScreenIcon,
    int BackgroundVariant = 0,
    Rgba? BackgroundTint = null,
    Rgba? LotTint = null,
    Rgba? ParkingSpotTint = null,
    Rgba? BarTint = null)
{
    /// <summary>The level looks different from the plain art at all.</summary>
    public bool Dressed => BackgroundVariant != 0 || BackgroundTint is not null || LotTint is not null || ParkingSpotTint is not null || BarTint is not null;
}

/// <summary>The levels of the game, in level order, and the dressing that makes each scene look its own.</summary>
public static class LevelThemes
{
    static readonly string[] BarNames = ["topBar", "bottomBar"];

    /// <summary>The park: the plain art, and the first level's events carry no analytics prefix.</summary>
    public static readonly LevelTheme Park = new(GameScenes.Main, 2, string.Empty, string.Empty, Rgba.FromHex("#2BA3E0"), new Art(ArtKinds.Flag));

    /// <summary>
    /// The park by night: the same art under a blue-grey cast, lighter bays, and the indigo loading screen with
    /// a star. The tints multiply the art's colours, so darkening reads well where recolouring would not.
    /// </summary>
    public static readonly LevelTheme Night = new(
        GameScenes.SecondLevel, 3, "_A2", "A2", Rgba.FromHex("#3D3B8E"), new Art(ArtKinds.Star),
        BackgroundVariant: 1,
        BackgroundTint: Rgba.FromHex("#7F8FC9"),
        LotTint: Rgba.FromHex("#9AA6D6"),
        ParkingSpotTint: Rgba.FromHex("#C6D0FF"),
        BarTint: Rgba.FromHex("#C9B8FF"));

    public static IReadOnlyList<LevelTheme> All { get; } = [Park, Night];

    public static LevelTheme? For(string sceneName)
    {
        foreach (var theme in All)
        {
            if (theme.SceneName == sceneName)
                return theme;
        }
        return null;
    }

    /// <summary>The level manager's settings: one per level, only the first unlocked.</summary>
    public static List<LevelSetting> CreateSettings() =>
    [
        .. All.Select((theme, index) => new LevelSetting
        {
            sceneName = theme.SceneName,
            unlocked = index == 0,
            filenameSuffix = theme.FilenameSuffix,
            loadingScreenColor = theme.LoadingScreenColor,
            loadingScreenIcon = theme.LoadingScreenIcon,
            analyticsName = theme.AnalyticsName,
        }),
    ];

    /// <summary>Gives the level scene just built its theme; the objects are found by their names.</summary>
    public static SceneDependentGraphics Dress(World world, LevelTheme theme)
    {
        var graphics = world.CreateObject("SceneDependentGraphics").AddComponent<SceneDependentGraphics>();
        graphics.active = theme.Dressed;
        if (world.Find("background")?.GetComponent<Sprite>() is { } background)
            graphics.SpriteChanges.Add(new SpriteChange(background, new Art(ArtKinds.Background, theme.BackgroundVariant), theme.BackgroundTint));
        if (theme.LotTint is { } lot && world.Find("lot")?.GetComponent<Sprite>() is { } lotSprite)
            graphics.SpriteChanges.Add(new SpriteChange(lotSprite, lotSprite.Art, lot));
        if (theme.BarTint is { } bar)
        {
            foreach (var name in BarNames)
            {
                if (world.Find(name)?.GetComponent<Image>() is { } image)
                    graphics.UIChanges.Add(new UIChange(image, image.Art, bar));
            }
        }
        graphics.recolorParkingSpots = theme.ParkingSpotTint is not null;
        graphics.parkingSpotColor = theme.ParkingSpotTint ?? Rgba.White;
        return graphics;
    }
}

/// <summary>A picture (and optionally a tint) for an image of the interface.</summary>
public sealed record UIChange(Image image, Art sprite, Rgba? color = null);

/// <summary>A picture (and optionally a tint) for a sprite of the world.</summary>
public sealed record SpriteChange(Sprite sprite, Art art, Rgba? color = null);

/// <summary>
/// Dresses a level scene in its own graphics when it is created, so that the same objects serve every level.
/// Nothing changes unless <see cref="active"/> is set.
/// </summary>
public sealed class SceneDependentGraphics : Component
{
    public bool active;

    public List<UIChange> UIChanges = [];

    public List<SpriteChange> SpriteChanges = [];

    public bool recolorParkingSpots;

    public Rgba parkingSpotColor = Rgba.White;

    protected override void Awake()
    {
        if (!active)
            return;
        foreach (var change in UIChanges)
        {
            change.image.Art = change.sprite;
            if (change.color is { } c)
                change.image.Color = c;
        }
        foreach (var change in SpriteChanges)
        {
            change.sprite.Art = change.art;
            if (change.color is { } c)
                change.sprite.Color = c;
        }
        if (recolorParkingSpots)
            RecolorParkingSpots();
    }

    /// <summary>Spots of rows not yet unlocked are inactive; they are tinted too, for the day they open.</summary>
    void RecolorParkingSpots()
    {
        var spots = World.AllObjects().Select(o => o.GetComponent<ParkingSpot>()).OfType<ParkingSpot>().ToList();
        Log.Info("Updating parking spots:" + spots.Count);
        foreach (var spot in spots)
        {
            if (spot.SceneObject.GetComponent<Sprite>() is { } sprite)
                sprite.Color = parkingSpotColor;
        }
    }
}
