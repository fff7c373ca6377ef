using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>
/// The settings panel that slides out of its corner button: sound on or off, notifications on or off and
/// the language list. It also owns the picture language <see cref="laguaID"/> that screens read to choose
/// their pictures, which stays English; the text language follows the list. Popups hide the whole menu
/// while they are open.
/// <para>
/// The open panel is a popup like the others (<see cref="OpenPopups"/>): it holds the lot, its backdrop takes
/// every touch outside it (a tap there closes it), and Escape closes it. A popup that comes up over it
/// (the earnings of a time away, say) hides the menu; once that popup is gone the panel shows again, still open.
/// </para>
/// </summary>
public sealed class FoldoutMenu : Component, IFoldout, IPopup
{
    public const string ShowFoldoutMenuId = "ShowFoldoutMenu";
    public const string ShowLanguageFoldoutId = "ShowLanguageFoldout";
    public const string SfxKey = "SFX";

    /// <summary>Language number to the name and code the localisation service knows it by.</summary>
    public static IReadOnlyList<Language> Languages => LanguageFiles.All;

    /// <summary>The picture language of every screen: 0 English, 1 simplified Chinese, 2 traditional Chinese.</summary>
    public static int laguaID { get => GameState.Current.laguaID; set => GameState.Current.laguaID = value; }

    /// <summary>The foldout menu of the running world, once one exists; popups hide it while they are open.</summary>
    public static IFoldout? Instance { get => GameState.Current.foldout; set => GameState.Current.foldout = value; }

    /// <summary>The running world's menu when it is the real one (tests may stand in a recorder).</summary>
    public static FoldoutMenu? Menu => GameState.CurrentOrNone?.foldout as FoldoutMenu;

    public TweenAnimation? bgAnim;

    /// <summary>Takes the touches outside the open panel; a tap on it closes the panel.</summary>
    public SceneObject? backdrop;

    public SceneObject? iosUI;
    public SceneObject? androidUI;
    public bool isVisible;
    public Art activeLanguageButton;
    public Art inactiveLanguageButton;
    public SceneObject? languageFoldoutParent;
    public Image?[] languageButtons = [];
    public Text[] languageButton = [];
    public string[] languageTexts = [];
    public Image[] sfxButtons = [];
    public Art inactiveSFX;
    public Art activeSFX;
    public Image[] notificationsButtons = [];
    public Art inactiveNotifications;
    public Art activeNotifications;
    public bool languageFoldoutVisible;
    public int prevIndex;
    public bool fromAwake = true;

    bool holdsLot;

    public string PopupName => "foldoutMenu";

    public bool IsOpen => isVisible;

    /// <summary>The open panel holds its place in the count of what covers the lot.</summary>
    public bool HoldsLot => holdsLot;

    /// <summary>Escape closes the panel, as its close button does.</summary>
    public void CloseFromKeyboard() => PressedCloseFoldout();

    protected override void Awake()
    {
        if (GameState.Current.foldout is null or Component { IsDestroyed: true })
            Instance = this;
        iosUI?.SetActive(false);
        androidUI?.SetActive(true);
        backdrop?.SetActive(false);
        laguaID = 0;
        PressedLanguage(0);
        fromAwake = false;
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        GiveLotBack();
        if (GameState.CurrentOrNone is { } state && state.foldout == this)
            state.foldout = null;
    }

    protected override void Update()
    {
        // A panel or list played backwards is hidden once it has folded away, so nothing in it takes a touch.
        if (!isVisible && bgAnim is { } panel && panel.SceneObject.ActiveSelf && !panel.IsPlaying(ShowFoldoutMenuId))
            panel.SceneObject.SetActive(false);
        if (!languageFoldoutVisible && languageFoldoutParent is { ActiveSelf: true } list && !(LanguageAnimation?.IsPlaying(ShowLanguageFoldoutId) ?? false))
            list.SetActive(false);
    }

    TweenAnimation? LanguageAnimation => languageFoldoutParent?.GetComponent<TweenAnimation>();

    void OnSceneLoaded(string sceneName, int buildIndex)
    {
        Log.Info("Scene loaded :" + sceneName);
        // The menu outlives the level: settings open across a switch still hold the new level's lot.
        if (holdsLot)
            OpenPopups.Reassert();
        if (buildIndex >= 2 && World.Services.Preferences.GetInt(SfxKey, 1) == 0)
        {
            SetLook(sfxButtons, inactiveSFX);
            World.Services.Sound.MuteAll();
        }
    }

    void PlayButtonSound() => World.Services.Sound.Play(SoundNames.Button);

    public void PressedShowFoldout()
    {
        PlayButtonSound();
        if (isVisible)
            CloseFoldout();
        else
            OpenFoldout();
    }

    public void PressedCloseFoldout()
    {
        PlayButtonSound();
        CloseFoldout();
    }

    public void PressedToggleSFX()
    {
        ToggleSound();
        PlayButtonSound();
    }

    public void PressedToggleNotifications()
    {
        ToggleNotifications();
        PlayButtonSound();
    }

    public void PressedLanguageFoldout()
    {
        if (!isVisible)
            return;
        PlayButtonSound();
        if (languageFoldoutVisible)
            HideLanguageFoldout();
        else
            ShowLanguageFoldout();
    }

    public void PressedToggleMusic()
    {
        if (isVisible)
            PlayButtonSound();
    }

    public void PressedLeaderboard()
    {
        if (isVisible)
            PlayButtonSound();
    }

    public void ToggleHapticFeedback() => PlayButtonSound();

    public void PressedLanguage(int langId)
    {
        if (languageFoldoutVisible)
        {
            if (!fromAwake)
                PlayButtonSound();
        }
        else if (!fromAwake)
        {
            return;
        }
        var known = langId >= 0 && langId < Languages.Count;
        var chosen = Languages[known ? langId : 0];
        ShowChosen(langId);
        Translations.SetLanguage(World, chosen.Name, chosen.Code);
        HideLanguageFoldout();
    }

    /// <summary>Shows the whole menu again; the popups call this when they close.</summary>
    public void ActivateFoldout()
    {
        Log.Info("Foldout menu shown again.");
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the whole menu while a popup is open.</summary>
    public void DeactivateFoldout() => SceneObject.SetActive(false);

    public void ShowLanguageFoldout()
    {
        languageFoldoutVisible = true;
        PlayButtonSound();
        languageFoldoutParent?.SetActive(true);
        LanguageAnimation?.PlayForward(ShowLanguageFoldoutId);
    }

    public void HideLanguageFoldout()
    {
        languageFoldoutVisible = false;
        LanguageAnimation?.PlayBackwards(ShowLanguageFoldoutId);
    }

    void OpenFoldout()
    {
        if (!holdsLot)
        {
            holdsLot = true;
            OpenPopups.TakeForSettings();
        }
        PlayButtonSound();
        backdrop?.SetActive(true);
        bgAnim?.SceneObject.SetActive(true);
        isVisible = true;
        bgAnim?.PlayForward(ShowFoldoutMenuId);
        if (!World.Services.Publisher.IsInCohort(NotificationManager.CohortName))
        {
            foreach (var button in notificationsButtons)
                button.SceneObject.Parent?.SetActive(false);
        }
        SetLook(notificationsButtons, NotificationManager.AreNotificationsEnabled() ? activeNotifications : inactiveNotifications);
        ShowLanguageInForce();
    }

    /// <summary>
    /// The language can be chosen before the menu sees it (the desktop's start in a language): the menu's
    /// label and its highlighted button follow the texts' language, whoever chose it.
    /// </summary>
    void ShowLanguageInForce()
    {
        var language = World.Services.Localisation.Language;
        for (var i = 0; i < Languages.Count; i++)
        {
            if (string.Equals(Languages[i].Name, language, StringComparison.Ordinal))
            {
                if (i != prevIndex)
                    ShowChosen(i);
                return;
            }
        }
    }

    /// <summary>Highlights the language's button and names it on the menu's language button; an unknown number names English.</summary>
    void ShowChosen(int langId)
    {
        SetLanguageLook(prevIndex, inactiveLanguageButton);
        prevIndex = langId;
        SetLanguageLook(langId, activeLanguageButton);
        var shown = langId >= 0 && langId < Languages.Count ? langId : 0;
        if (shown < languageTexts.Length)
        {
            foreach (var label in languageButton)
                label.Value = languageTexts[shown];
        }
    }

    void CloseFoldout()
    {
        GiveLotBack();
        PlayButtonSound();
        isVisible = false;
        backdrop?.SetActive(false);
        bgAnim?.PlayBackwards(ShowFoldoutMenuId);
        HideLanguageFoldout();
    }

    void GiveLotBack()
    {
        if (!holdsLot)
            return;
        holdsLot = false;
        OpenPopups.GiveForSettings();
    }

    void ToggleSound()
    {
        var prefs = World.Services.Preferences;
        switch (prefs.GetInt(SfxKey, 1))
        {
            case 1:
                SetLook(sfxButtons, inactiveSFX);
                World.Services.Sound.MuteAll();
                prefs.SetInt(SfxKey, 0);
                break;
            case 0:
                SetLook(sfxButtons, activeSFX);
                World.Services.Sound.UnmuteAll();
                prefs.SetInt(SfxKey, 1);
                break;
            default:
                return;
        }
        prefs.Save();
    }

    void ToggleNotifications()
    {
        var enable = !NotificationManager.AreNotificationsEnabled();
        SetLook(notificationsButtons, enable ? activeNotifications : inactiveNotifications);
        NotificationManager.SetNotificationsActive(enable);
        World.Services.Preferences.Save();
    }

    void SetLanguageLook(int index, Art look)
    {
        if (index >= 0 && index < languageButtons.Length && languageButtons[index] is { } image)
            image.Art = look;
    }

    static void SetLook(Image[] buttons, Art look)
    {
        foreach (var b in buttons)
            b.Art = look;
    }
}

public interface IFoldout
{
    void DeactivateFoldout();

    void ActivateFoldout();
}
