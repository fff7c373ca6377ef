using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The settings menu: its corner button in the top bar between the player's star and the balance, the panel
/// that drops below it over the left of the track, and the language list beside the panel. Built with the
/// first level and kept across level switches, so the language chosen stays for the whole run.
/// </summary>
public static class FoldoutScreen
{
    static readonly Vector2 ButtonAt = new(272, 92);
    static readonly Vector2 PanelAt = new(300, 545);
    static readonly Vector2 PanelSize = new(520, 610);
    static readonly Vector2 ListAt = new(808, 690);
    const float ListRowHeight = 84;

    /// <summary>Each language's own name, by language number: what the language button and list show.</summary>
    public static readonly string[] LanguageNames = [.. LanguageFiles.All.Select(l => l.OwnName)];

    static readonly Rgba PanelColour = Rgba.FromHex("#F4F7FD");

    const string RootName = "Foldout";

    public static void Ensure(World world)
    {
        // Looked up by its object, not through the menu's instance, which a test may have given a stand-in.
        if (world.Find(RootName)?.GetComponent<FoldoutMenu>() is { IsDestroyed: false })
            return;
        world.Build(() => Build(world));
    }

    static void Build(World world)
    {
        var root = ScreenRoot(world, RootName, 40);
        root.SurvivesSceneLoad = true;
        var menu = root.AddComponent<FoldoutMenu>();
        menu.activeSFX = new Art(ArtKinds.SoundOnButton);
        menu.inactiveSFX = new Art(ArtKinds.SoundOffButton);
        menu.activeNotifications = new Art(ArtKinds.NotificationsOnButton);
        menu.inactiveNotifications = new Art(ArtKinds.NotificationsOffButton);
        menu.activeLanguageButton = new Art(ArtKinds.LanguageChosenButton);
        menu.inactiveLanguageButton = new Art(ArtKinds.LanguageOtherButton);
        menu.languageTexts = LanguageNames;

        // Under the corner button and the panel, over everything else of the level: while the panel is open
        // the lot and the other buttons take no touch, and a tap beside the panel closes it.
        var backdrop = Panel(world, "foldoutBackdrop", root, PopupScreens.Centre, PopupScreens.CanvasSize, Art.None, PopupScreens.Dim);
        backdrop.GetComponent<Image>()!.RaycastTarget = true;
        ButtonOn(backdrop, menu.PressedCloseFoldout);
        menu.backdrop = backdrop;

        ButtonOn(Panel(world, "foldoutButton", root, ButtonAt, new Vector2(92, 92), new Art(ArtKinds.MenuButton)), menu.PressedShowFoldout);

        var panel = Panel(world, "foldoutPanel", root, PanelAt, PanelSize, new Art(ArtKinds.Panel), PanelColour, 40);
        panel.GetComponent<Image>()!.RaycastTarget = true;
        menu.bgAnim = panel.AddComponent<TweenAnimation>();
        // Grows out of the corner button: the panel's top left stays near it.
        menu.bgAnim.Add(new TweenClip { Id = FoldoutMenu.ShowFoldoutMenuId, Property = AnimatedProperty.Scale, From = new Vector4(0.05f, 0.05f, 1, 0), To = Vector4.One, Duration = 0.2f, Ease = Ease.OutBack });
        panel.SetActive(false);
        var android = world.CreateScreenObject("androidUI", panel);
        var ios = world.CreateScreenObject("iosUI", panel);
        menu.androidUI = android;
        menu.iosUI = ios;

        Label(world, "foldoutTitle", android, new Vector2(-50, -248), new Vector2(380, 70), "Settings", 50, PopupScreens.Title);
        ButtonOn(Panel(world, "foldoutCloseButton", android, new Vector2(200, -248), new Vector2(84, 84), new Art(ArtKinds.CloseButton), Rgba.FromHex("#E94B3C"), 42), menu.PressedCloseFoldout);

        var sound = Row(world, android, "soundRow", -120, "Sound");
        var soundButton = Panel(world, "soundButton", sound, new Vector2(-165, 0), new Vector2(120, 120), menu.activeSFX);
        ButtonOn(soundButton, menu.PressedToggleSFX);
        menu.sfxButtons = [soundButton.GetComponent<Image>()!];

        var notifications = Row(world, android, "notificationsRow", 20, "Notifications");
        var notificationsButton = Panel(world, "notificationsButton", notifications, new Vector2(-165, 0), new Vector2(120, 120), menu.activeNotifications);
        ButtonOn(notificationsButton, menu.PressedToggleNotifications);
        menu.notificationsButtons = [notificationsButton.GetComponent<Image>()!];

        var language = Row(world, android, "languageRow", 160, null);
        ButtonOn(Panel(world, "languageButton", language, new Vector2(-165, 0), new Vector2(120, 120), new Art(ArtKinds.LanguageButton)), menu.PressedLanguageFoldout);
        var languageName = PlainLabel(world, "languageName", language, new Vector2(70, 0), new Vector2(300, 70), LanguageNames[0], 44, PopupScreens.Title);
        languageName.Align = TextAlign.Left;
        menu.languageButton = [languageName];

        // Where consent rules apply, the publisher's privacy settings are one press away.
        var privacyRow = world.CreateScreenObject("privacyRow", android);
        privacyRow.LocalPosition = new Vector3(0, 255, 0);
        var privacy = privacyRow.AddComponent<PrivacyButton>();
        var privacyButton = Panel(world, "privacyButton", privacyRow, Vector2.Zero, new Vector2(300, 60), Art.None, PopupScreens.Title, 30);
        Label(world, "privacyLabel", privacyButton, Vector2.Zero, new Vector2(280, 50), "Privacy", 34, Cream);
        ButtonOn(privacyButton, privacy.PressedPrivacy);
        privacy.button = privacyButton;

        var list = Panel(world, "languageFoldout", root, ListAt, new Vector2(440, (ListRowHeight * LanguageNames.Length) + 40), new Art(ArtKinds.Panel), PanelColour, 36);
        list.GetComponent<Image>()!.RaycastTarget = true;
        list.AddComponent<TweenAnimation>().Add(new TweenClip { Id = FoldoutMenu.ShowLanguageFoldoutId, Property = AnimatedProperty.Scale, From = new Vector4(1, 0.05f, 1, 0), To = Vector4.One, Duration = 0.2f, Ease = Ease.OutQuad });
        var top = -(ListRowHeight * (LanguageNames.Length - 1)) / 2f;
        var buttons = new Image?[FoldoutMenu.Languages.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            var langId = i;
            var button = Panel(world, "language_" + FoldoutMenu.Languages[i].Code, list, new Vector2(0, top + (i * ListRowHeight)), new Vector2(400, 74), menu.inactiveLanguageButton);
            PlainLabel(world, "languageLabel_" + FoldoutMenu.Languages[i].Code, button, new Vector2(0, -4), new Vector2(380, 60), LanguageNames[i], 40, Cream).Outline = Ink;
            ButtonOn(button, () => menu.PressedLanguage(langId));
            buttons[i] = button.GetComponent<Image>();
        }
        menu.languageButtons = buttons;
        menu.languageFoldoutParent = list;
        list.SetActive(false);
    }

    /// <summary>A row of the panel: a round button at its left (added by the caller) and what it does, named.</summary>
    static SceneObject Row(World world, SceneObject parent, string name, float y, string? label)
    {
        var row = world.CreateScreenObject(name, parent);
        row.LocalPosition = new Vector3(0, y, 0);
        if (label is not null)
            Label(world, name + "Label", row, new Vector2(70, 0), new Vector2(300, 70), label, 44, PopupScreens.Title, TextAlign.Left);
        return row;
    }
}
