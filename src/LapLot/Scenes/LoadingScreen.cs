using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Persistence;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The screen between two levels: a full-screen background in the colour of the level being entered, with
/// that level's icon and a line of text, over everything else. It lives as long as the level manager, and
/// while it shows it takes every touch, so nothing is dragged in a level being left.
/// </summary>
public static class LoadingScreen
{
    static readonly Vector2 CanvasCentre = new(540, 960);
    static readonly Vector2 CanvasSize = new(1080, 1920);

    public const string LoadingText = "Loading...";

    public static SceneObject Build(World world, LevelManager manager)
    {
        var root = ScreenRoot(world, "LoadingScreen", 200);
        root.SurvivesSceneLoad = true;
        root.LocalPosition = new Vector3(CanvasCentre, 0);
        root.Size = CanvasSize;
        var group = root.AddComponent<FadingGroup>();
        group.Alpha = 0;

        var background = Panel(world, "LoadingScreenBackground", root, Vector2.Zero, CanvasSize, Art.None, Rgba.Clear);
        var backgroundImage = background.GetComponent<Image>()!;
        backgroundImage.RaycastTarget = true;
        var icon = Panel(world, "LoadingScreenIcon", background, new Vector2(0, -80), new Vector2(300, 300), Art.None, Cream);
        var text = Label(world, "loadingText", background, new Vector2(0, 160), new Vector2(800, 100), LoadingText, 70, Cream);
        text.Outline = Ink;

        manager.loadingScreenGroup = group;
        manager.LoadingScreenBackground = backgroundImage;
        manager.LoadingScreenIcon = icon.GetComponent<Image>();
        manager.loadingText = text;
        manager.ownedObjects.Add(root);
        return root;
    }
}
