using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The testers' tuning panel of a level: a small open button at the right of the track, and the panel it
/// opens, a box per value (typed, then applied with the button beside it or Enter) and a row of actions.
/// Built only for a tester's run, before the level's data controller, so the level knows from its start
/// that nothing is to be saved.
/// </summary>
public static class TuningPanelScreen
{
    /// <summary>Over the lot and the bars, under the popups that its actions open (the welcome-back popup).</summary>
    public const int SortOrder = 45;

    static readonly Rgba Box = Rgba.FromHex("#F4F6FB");
    static readonly Rgba Action = Rgba.FromHex("#2BA3E0");

    /// <summary>
    /// Builds the panel over <paramref name="background"/> and <paramref name="track"/>;
    /// <paramref name="backgroundStart"/> is the backdrop's colour once the level is dressed (a level's theme
    /// tints it after this build), what the panel starts from and resets to.
    /// </summary>
    public static ZintraTest Build(World world, Sprite? background, Rgba backgroundStart, Sprite? track)
    {
        var root = ScreenRoot(world, "Tuning", SortOrder);
        var open = Panel(world, "openPanelBtn", root, SideControls.TuneAt, new Vector2(150, 90), new Art(ArtKinds.RoundButton), Rgba.FromHex("#6C4AB6"), 30);
        Label(world, "openPanelLabel", open, Vector2.Zero, new Vector2(140, 60), "TUNE", 36, Cream);
        var warning = Label(world, "testWarning", root, new Vector2(540, 250), new Vector2(700, 60), "TEST BUILD", 40, Rgba.FromHex("#E94B3C")).SceneObject;

        var panel = Panel(world, "zintraPanel", root, new Vector2(540, 960), new Vector2(980, 1220), new Art(ArtKinds.Panel));
        panel.GetComponent<Image>()!.RaycastTarget = true;
        Label(world, "zintraTitle", panel, new Vector2(0, -540), new Vector2(700, 90), "Tuning", 64, PopupScreens.Title);

        var tuning = world.CreateObject("ZintraTest").AddComponent<ZintraTest>();
        tuning.panel = panel;
        tuning.openPanelBtn = open;
        tuning.testWarning = warning;
        tuning.background = background;
        tuning.bgStart = backgroundStart;
        tuning.trackOne = track;
        tuning.trackStart = track?.Color ?? Rgba.White;

        tuning.bgColorHexInput = Row(world, panel, 0, "Background #", "bgColorHexInput", "zintraBackgroundButton", "Apply", tuning.ChangeBackgroundColor);
        tuning.trackColorHexInput = Row(world, panel, 1, "Track #", "trackColorHexInput", "zintraTrackButton", "Apply", tuning.ChangeTrackColor);
        tuning.multiplierInput = Row(world, panel, 2, "Price growth", "multiplierInput", "zintraMultiplierButton", "Apply", tuning.ChangeCarMultiplier);
        tuning.coinInput = Row(world, panel, 3, "Coins", "coinInput", "zintraCoinsButton", "Add", tuning.AddCoins);
        tuning.idleMinutesInput = Row(world, panel, 4, "Idle minutes", "idleMinutesInput", "zintraIdleButton", "Pay", tuning.GetIdleEarnings);

        ActionButton(world, panel, "zintraLevelUpButton", new Vector2(-310, 330), "Level up", tuning.LevelUp);
        ActionButton(world, panel, "zintraUnlockCarsButton", new Vector2(0, 330), "All cars", tuning.UnlockAllCars);
        ActionButton(world, panel, "zintraResetButton", new Vector2(310, 330), "Reset", tuning.ResetToDefault);
        ActionButton(world, panel, "zintraCloseButton", new Vector2(0, 490), "Close", tuning.CloseZintraPanel);
        ButtonOn(open, tuning.OpenZintraPanel);
        panel.SetActive(false);
        return tuning;
    }

    /// <summary>One value: its name, its box and the button that applies it; Enter in the box applies it too.</summary>
    static InputField Row(World world, SceneObject panel, int index, string label, string inputName, string buttonName, string buttonText, Action apply)
    {
        var y = -400 + (index * 140);
        Label(world, inputName + "Label", panel, new Vector2(-300, y), new Vector2(320, 80), label, 40, PopupScreens.Title, TextAlign.Left);
        var box = Panel(world, inputName, panel, new Vector2(60, y), new Vector2(360, 100), Art.None, Box, 16);
        box.GetComponent<Image>()!.RaycastTarget = true;
        var shown = world.CreateScreenObject(inputName + "Text", box);
        shown.Size = new Vector2(330, 80);
        var text = shown.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Ink;
        text.Align = TextAlign.Left;
        var field = box.AddComponent<InputField>();
        field.textComponent = text;
        field.AddOnSubmit(_ => apply());
        ActionButton(world, panel, buttonName, new Vector2(350, y), buttonText, apply, new Vector2(200, 100));
        return field;
    }

    static void ActionButton(World world, SceneObject panel, string name, Vector2 at, string text, Action onClick, Vector2? size = null)
    {
        var s = size ?? new Vector2(280, 110);
        var button = Panel(world, name, panel, at, s, new Art(ArtKinds.RoundButton), Action, 30);
        Label(world, name + "Label", button, Vector2.Zero, s - new Vector2(20, 20), text, 40, Cream);
        ButtonOn(button, onClick);
    }
}
