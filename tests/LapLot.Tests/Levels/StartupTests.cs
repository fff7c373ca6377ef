/*
 * Checks what the player meets at start: the order of the scenes, the splash over the launch, the
 * hidden frame counter and the graphics of each level. Opening at LaunchScene passes through
 * Preload to Main, one scene a step, under an overlay that outlives the scene loads. A plain Open
 * goes to a level without the launch scenes, and so without a splash. Time moves only when a test
 * steps the world, which is why fades and frame counts can be checked exactly.
 */
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>The launch scenes with the splash overlay, the frame-rate display, and each level's own graphics.</summary>
[Collection("World")]
public sealed class StartupTests
{
    [Fact]
    public void The_scenes_are_the_two_launch_scenes_then_the_levels_in_order()
    {
        // A bare world is enough here, because Register alone settles the build indices.
        using var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        GameScenes.Register(world);

        Assert.Equal(
            [0, 1, 2, 3],
            new[] { GameScenes.LaunchScene, GameScenes.Preload, GameScenes.Main, GameScenes.SecondLevel }.Select(world.Scenes.BuildIndexOf));
        Assert.Equal(GameScenes.Main, GameScenes.FirstScene);
    }

    [Fact]
    public void Every_level_of_the_list_is_a_scene_with_its_own_game_file_and_analytics_name_and_a_level_button()
    {
        // Each clash is turned into a sentence, so that a failing Assert.Empty names the scenes
        // that share a value.
        var levels = LevelThemes.All;
        // Two levels with one suffix would write one game file over the other; with one analytics name, one set of events.
        Assert.Empty(levels.GroupBy(l => l.FilenameSuffix).Where(g => g.Count() > 1).Select(g => $"{string.Join(" and ", g.Select(l => l.SceneName))} share the game file suffix \"{g.Key}\""));
        Assert.Empty(levels.GroupBy(l => l.AnalyticsName).Where(g => g.Count() > 1).Select(g => $"{string.Join(" and ", g.Select(l => l.SceneName))} share the analytics name \"{g.Key}\""));

        using var game = new LevelsGame();
        game.Open();

        // A theme states its own build index, which has to match the position its scene was
        // registered at. Adding or moving a scene in Register means changing the themes too.
        Assert.Equal(levels.Select(l => l.BuildIndex), levels.Select(l => game.World.Scenes.BuildIndexOf(l.SceneName)));
        Assert.Equal(levels.Select(l => (l.SceneName, l.FilenameSuffix)), game.Manager.levelSettings.Select(s => (s.sceneName, s.filenameSuffix)));
        // Buttons are named by position in the list, not by build index: the first level has
        // levelButton0 though its scene index is 2.
        Assert.Empty(levels.Select((l, i) => (l, i)).Where(x => game.World.Find("levelButton" + x.i) is null).Select(x => $"{x.l.SceneName} has no levelButton{x.i}"));
    }

    [Fact]
    public void The_splash_covers_the_launch_and_fades_away_once_the_first_level_has_loaded()
    {
        using var game = new LevelsGame();
        game.Open(GameScenes.LaunchScene);
        // Both components are fetched once and read again after two scene loads, which works only
        // because the overlay is not rebuilt with the scene.
        var splash = game.Object(StartupScenes.SplashName).GetComponent<FadingGroup>()!;
        var bar = game.Object("splashLoadingBar").GetComponent<Slider>()!;

        Assert.Equal(GameScenes.Launch, game.Scene);
        Assert.Equal(StartupScenes.Title, game.Object("splashTitle").GetComponent<Text>()!.Value);
        Assert.True(game.IsShown("splashCar"));
        Assert.Equal(1f, splash.Alpha);
        var progress = new List<float> { bar.Value };

        // A scene load of any other name leaves the overlay as it was.
        game.Step();
        Assert.Equal(GameScenes.Preload, game.Scene);
        Assert.Equal(1f, splash.Alpha);
        progress.Add(bar.Value);

        game.Step();
        Assert.Equal(GameScenes.Main, game.Scene);
        progress.Add(bar.Value);
        // A sorted copy equal to the list means the bar never ran backwards over the three
        // readings; equal neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, bar.Value);
        Assert.NotNull(game.Manager);
        Assert.NotNull(game.Game);

        var alphas = new List<float>();
        // The limit of 100 ends the loop if the splash never goes away; the range check below then
        // fails instead of the test hanging.
        while (game.World.Find(StartupScenes.SplashName) is not null && alphas.Count < 100)
        {
            alphas.Add(splash.Alpha);
            game.Step();
        }
        Assert.InRange(alphas.Count, 36, 38);
        // The alpha may stay level but never rise. The last value was read just before the step
        // that removed the splash, so being under 0.05 means it did not vanish while still
        // visible.
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.True(alphas[^1] < 0.05f);
    }

    [Fact]
    public void The_splash_lets_touches_through_to_the_level_while_it_fades()
    {
        using var game = new LevelsGame();
        game.Open(GameScenes.LaunchScene);
        // Three steps get past both scene loads and into the fade. The check that the splash is
        // still shown matters: without it the click could succeed simply because nothing covered
        // the button.
        game.Step(3);
        Assert.True(game.IsShown(StartupScenes.SplashName));

        game.Click("buyButton");
        game.Step(30);

        Assert.Single(game.Cars);
    }

    [Fact]
    public void A_level_loaded_without_the_launch_scenes_has_no_splash()
    {
        using var game = new LevelsGame();
        game.Open();
        Assert.Null(game.World.Find(StartupScenes.SplashName));
    }

    [Theory]
    [InlineData(60, "FPS:60")]
    [InlineData(30, "FPS:30")]
    public void The_frame_rate_display_counts_the_frames_of_the_last_second_hidden_until_asked_for(int framesPerSecond, string shown)
    {
        using var game = new LevelsGame();
        game.Open(GameScenes.LaunchScene);
        // The target is 60 in both cases, so the run that shows "FPS:30" proves that the display
        // counts real steps and does not repeat the target.
        Assert.Equal(60, game.World.Services.Screen.TargetFrameRate);

        // Two seconds of play, 120 steps at 60 or 60 steps at 30, leave a whole second to count
        // after the launch scenes have gone by.
        for (var i = 0; i < framesPerSecond * 2; i++)
            game.World.Step(1f / framesPerSecond);

        var text = game.Object("fpsText").GetComponent<Text>()!;
        Assert.Equal(shown, text.Value);
        // The text is kept up to date even while it is not drawn.
        Assert.False(text.Enabled);
        Assert.Equal(GameScenes.Main, game.Scene);
    }

    static Sprite SpriteOf(LevelsGame game, string name) => game.Object(name).GetComponent<Sprite>()!;

    [Fact]
    public void Each_level_dresses_its_scene_in_its_own_theme()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // The first level uses the default background variant with white as its colour. These are
        // the values the inactive case of the last test expects to find untouched.
        Assert.Equal((new Art(ArtKinds.Background), Rgba.White), (SpriteOf(game, "background").Art, SpriteOf(game, "background").Color));
        Assert.All(game.Lot.parkingSpots, s => Assert.Equal(Rgba.White, s.SceneObject.GetComponent<Sprite>()!.Color));

        game.SwitchTo(1);

        var night = LevelThemes.Night;
        Assert.Equal(new Art(ArtKinds.Background, night.BackgroundVariant), SpriteOf(game, "background").Art);
        Assert.Equal(night.BackgroundTint, SpriteOf(game, "background").Color);
        Assert.Equal(night.LotTint, SpriteOf(game, "lot").Color);
        Assert.Equal(night.BarTint, game.Object("topBar").GetComponent<Image>()!.Color);
        // Spots of rows still locked are dressed too, for the day they open.
        Assert.Contains(game.Lot.parkingSpots, s => !s.IsUnlocked);
        Assert.All(game.Lot.parkingSpots, s => Assert.Equal(night.ParkingSpotTint, s.SceneObject.GetComponent<Sprite>()!.Color));
        Assert.True(game.Logged("Updating parking spots:15"));
    }

    /// <summary>
    /// The same component is added in both runs and only its flag differs. Inactive, it must leave
    /// variant 0 and white, as the first level set them; active, variant 7 and red.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_graphics_change_nothing_unless_active(bool active)
    {
        using var game = new LevelsGame();
        game.Open();
        var red = Rgba.FromHex("#FF0000");
        var background = SpriteOf(game, "background");

        var o = game.World.CreateObject("extraGraphics");
        // All settings are made before the component is added. No frame is stepped after Build, so
        // the changes have to be in place when it returns.
        var graphics = new SceneDependentGraphics { active = active, recolorParkingSpots = true, parkingSpotColor = red };
        graphics.SpriteChanges.Add(new SpriteChange(background, new Art(ArtKinds.Background, 7), red));
        game.World.Build(() => o.AddComponent(graphics));

        Assert.Equal(active ? 7 : 0, background.Art.Variant);
        Assert.Equal(active ? red : Rgba.White, background.Color);
        Assert.All(game.Lot.parkingSpots, s => Assert.Equal(active ? red : Rgba.White, s.SceneObject.GetComponent<Sprite>()!.Color));
    }
}
