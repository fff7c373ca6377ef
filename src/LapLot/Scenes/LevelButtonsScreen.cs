using System.Globalization;
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Media;
using LapLot.Persistence;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The level buttons: a column of round buttons at the right edge, in the grass beside the track's right bend
/// (clear of the road, where the cars drive, and of the lot), one per level (<c>levelButton0</c>, <c>levelButton1</c>, ...), each with its level's icon and
/// number and a badge (<c>levelButtonBadge0</c>, ...). They live as long as the level manager, under the
/// popups, and slide off the edge while a popup is open.
/// </summary>
public static class LevelButtonsScreen
{
    static readonly Vector2 ColumnTop = SideControls.AreaColumnTop;
    static readonly Vector2 ButtonSize = new(100, 100);
    const float Spacing = 120;

    /// <summary>Far enough right for the whole column to leave the canvas.</summary>
    static readonly Vector4 FoldedOffset = new(160, 0, 0, 0);

    static readonly Rgba BadgeRed = Rgba.FromHex("#E94B3C");

    public static SceneObject Build(World world, LevelManager manager)
    {
        var root = ScreenRoot(world, "LevelButtons", 30);
        root.SurvivesSceneLoad = true;
        var column = world.CreateScreenObject("levelButtonColumn", root);
        column.LocalPosition = new Vector3(ColumnTop, 0);
        var fold = column.AddComponent<TweenAnimation>();
        fold.Add(new TweenClip { Id = LevelButtons.CloseAnimationId, Property = AnimatedProperty.Offset, From = Vector4.Zero, To = FoldedOffset, Duration = 0.25f, Ease = Ease.InOutQuad });
        var buttons = column.AddComponent<LevelButtons>();
        buttons.closeAnimation = fold;

        for (var i = 0; i < manager.levelSettings.Count; i++)
        {
            var setting = manager.levelSettings[i];
            var index = i;
            var id = i.ToString(CultureInfo.InvariantCulture);
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var button = Panel(world, "levelButton" + id, column, new Vector2(0, i * Spacing), ButtonSize, new Art(ArtKinds.RoundButton), setting.loadingScreenColor, ButtonSize.X / 2);
            Panel(world, "levelButtonIcon" + id, button, new Vector2(0, -10), new Vector2(52, 52), setting.loadingScreenIcon, Cream);
            var label = Label(world, "levelButtonNumber" + id, button, new Vector2(0, 30), new Vector2(80, 36), number, 30, Cream);
            label.Outline = Ink;
            var badge = Panel(world, "levelButtonBadge" + id, button, new Vector2(-37, -37), new Vector2(36, 36), Art.None, BadgeRed, 20);
            Label(world, "levelButtonBadgeMark" + id, badge, Vector2.Zero, new Vector2(32, 32), "!", 27, Cream);
            var selected = button.AddComponent<TweenAnimation>();
            selected.Add(new TweenClip { Id = LevelManager.ButtonAnimationId, Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(1.18f, 1.18f, 1, 0), Duration = 0.2f, Ease = Ease.OutBack });
            ButtonOn(button, () => manager.LevelButtonPressed(index));
            setting.button = button;
            setting.NotificationIcon = badge;
            badge.SetActive(false);
            button.SetActive(false);
        }
        manager.ownedObjects.Add(root);
        return root;
    }
}
