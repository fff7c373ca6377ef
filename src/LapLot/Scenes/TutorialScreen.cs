using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The first game's tutorial over the level (<c>Tutorial</c>): four hints, each a hand acting out the gesture
/// and a line of text on a plate above the buy button, drawn over the lot and the track but under the popups.
/// Hints take no touches; the player acts on what is under them.
/// </summary>
public static class TutorialScreen
{
    /// <summary>Where every hint's line stands: over the lot's lower bays, clear of the first cars and of the buttons.</summary>
    public static readonly Vector2 LineAt = new(540, 1530);

    static readonly Vector2 LineSize = new(900, 110);
    static readonly Vector2 HandSize = new(120, 150);
    const float ShowSeconds = 0.3f;

    public static TutorialController Build(World world)
    {
        var root = ScreenRoot(world, "Tutorial", 45);
        var tutorial = root.AddComponent<TutorialController>();
        tutorial.buyTutorial = Hint(world, root, "buyTutorial", TutorialController.ShowBuyId, "Buy a car");
        tutorial.mergeTutorial = Hint(world, root, "mergeTutorial", TutorialController.ShowMergeId, "Drag a car onto the same car to merge");
        tutorial.raceTutorial = Hint(world, root, "raceTutorial", TutorialController.ShowRaceId, "Drag the car onto the track");
        tutorial.recallTutorial = Hint(world, root, "recallTutorial", TutorialController.ShowRecallId, "Tap the car's bay to call it back");
        return tutorial;
    }

    static TweenAnimation Hint(World world, SceneObject root, string name, string showId, string text)
    {
        var o = world.CreateScreenObject(name, root);
        o.LocalPosition = Vector3.Zero;
        var group = o.AddComponent<FadingGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var show = o.AddComponent<TweenAnimation>();
        show.Add(new TweenClip { Id = showId, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = Vector4.UnitX, Duration = ShowSeconds });

        var line = Panel(world, name + "Line", o, LineAt, LineSize, Art.None, Pill, LineSize.Y / 2);
        var label = Label(world, name + "Text", line, Vector2.Zero, LineSize - new Vector2(50, 20), text, 50, Cream);
        label.Outline = Ink;
        var hand = Panel(world, name + "Hand", o, Vector2.Zero, HandSize, new Art(ArtKinds.Hand));

        var hint = o.AddComponent<TutorialHint>();
        hint.hand = hand;
        hint.line = line;
        hint.lineAt = LineAt;
        hint.showId = showId;
        o.SetActive(false);
        return show;
    }
}
