using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;

namespace LapLot.Screens;

/// <summary>
/// A popup that covers the lot until the player closes it. The base keeps what every such popup does
/// alike, so a popup adds only its own behaviour:
/// <list type="bullet">
/// <item><see cref="Open"/>: marks the UI open (<see cref="GameController.UIIsOpen"/>, which also folds the
/// level buttons away), plays the open sound, hides the foldout menu and shows the window: the
/// backdrop takes every touch and the show clips play forward.</item>
/// <item><see cref="Close"/> (its close control, and Escape): the reverse, with the close sound, then
/// <see cref="OnClosed"/>. The window leaves the screen once the show clips have played back.</item>
/// <item>Destroyed while open (its scene unloaded, say by a level switch): it undoes what opening did, with
/// no sound, so nothing outside the scene stays folded away or marked open.</item>
/// </list>
/// The UI stays open, and the foldout menu hidden, while any popup of the world is open: closing one of two
/// open popups gives nothing back yet (<see cref="OpenPopups"/>, the count every popup goes through). While a popup is open the daily challenge entry is out of view: each
/// popup asks for that once when it opens and gives it back once when it closes or goes with its scene.
/// </summary>
/// <typeparam name="TPopup">The popup itself; its single instance is <see cref="Instance"/>.</typeparam>
public abstract class ModalPopup<TPopup> : Component, IPopup
    where TPopup : ModalPopup<TPopup>
{
    // Scene references, set by the builder.
    public SceneObject? window;
    public Image? backdrop;
    public TweenAnimation? bgAnim;

    readonly string? openSound;
    readonly string? closeSound;
    bool isOpen;
    bool hidChallengeEntry;
    Routine? leaving;

    /// <param name="popupName">The name the state dump lists while the popup is open.</param>
    /// <param name="showClipId">See <see cref="ShowClipId"/>.</param>
    /// <param name="openSound">Played by <see cref="Open"/>; none when null.</param>
    /// <param name="closeSound">Played by <see cref="Close"/>; none when null.</param>
    protected ModalPopup(string popupName, string showClipId, string? openSound, string? closeSound = SoundNames.Button)
    {
        PopupName = popupName;
        ShowClipId = showClipId;
        this.openSound = openSound;
        this.closeSound = closeSound;
    }

    public static TPopup? Instance { get; private set; }

    public string PopupName { get; }

    /// <summary>The id of the clips of <see cref="bgAnim"/> that show the popup; played back, they hide it.</summary>
    public string ShowClipId { get; }

    public bool IsOpen => isOpen;

    /// <summary>Does what the close control does; a closed popup is not closed again.</summary>
    public void CloseFromKeyboard() => Close();

    /// <summary>Shows a picture; car art gets the paint of its level from the catalogue.</summary>
    public static void ShowPicture(Image? picture, Art art)
    {
        if (picture is null)
            return;
        picture.Art = art;
        var gc = GameController.Instance;
        picture.Color = art.Kind switch
        {
            ArtKinds.Car when gc is not null => gc.GetCarColor(art.Variant),
            ArtKinds.SpecialCar when gc is not null => gc.GetCarColor(-1 - art.Variant),
            _ => Rgba.White,
        };
    }

    /// <summary>Opens the popup; opening an open popup plays its sound and animation again and counts once.</summary>
    protected void Open()
    {
        if (!isOpen)
        {
            isOpen = true;
            OpenPopups.Take();
            if (HidesChallengeEntry && LiveChallengePrompt() is { } prompt)
            {
                hidChallengeEntry = true;
                prompt.HideHUD();
            }
        }
        else
        {
            OpenPopups.Cover();
        }
        if (openSound is { } sound)
            World.Services.Sound.Play(sound);

        StopRoutine(leaving);
        leaving = null;
        window?.SetActive(true);
        if (backdrop is not null)
            backdrop.RaycastTarget = true;
        bgAnim?.PlayForward(ShowClipId);
    }

    /// <summary>Closes the popup, then runs <see cref="OnClosed"/>. Closing a closed popup does nothing.</summary>
    public void Close()
    {
        if (!Release())
            return;
        if (closeSound is { } sound)
            World.Services.Sound.Play(sound);
        if (backdrop is not null)
            backdrop.RaycastTarget = false;
        bgAnim?.PlayBackwards(ShowClipId);
        StopRoutine(leaving);
        leaving = StartRoutine(Leave());
        OnClosed();
    }

    /// <summary>Whether this popup moves the daily challenge entry out of view while it is open.</summary>
    protected virtual bool HidesChallengeEntry => true;

    static IChallengeEntry? LiveChallengePrompt() => ChallengeEntry.Find();

    /// <summary>What the popup does of its own once it is closed.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>Registers the instance and hides the window at once.</summary>
    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = (TPopup)this;
        bgAnim?.Rewind(ShowClipId);
        window?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (isOpen)
        {
            Log.Info($"{PopupName} went with its scene while open; the lot's controls are given back.");
            Release();
        }
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Gives back what opening took (see <see cref="OpenPopups.Give"/>).</summary>
    bool Release()
    {
        if (!isOpen)
            return false;
        isOpen = false;
        // Only a popup that hid the entry gives it back, so the panel's count of hiders stays true.
        if (hidChallengeEntry)
        {
            hidChallengeEntry = false;
            LiveChallengePrompt()?.ShowHUD();
        }
        OpenPopups.Give();
        return true;
    }

    IEnumerator<object?> Leave()
    {
        // The show clips only advance while the window is on the screen.
        while (bgAnim is not null && bgAnim.IsPlaying(ShowClipId) && bgAnim.SceneObject.ActiveInHierarchy)
            yield return null;
        window?.SetActive(false);
    }
}

/// <summary>
/// The one count of what covers the lot: every popup, the settings menu and the rate-us prompt take a place
/// when they open and give it back when they close, and nothing else marks the UI open. While any place is
/// taken the lot, the surprises and the level buttons wait (<see cref="GameController.UIIsOpen"/>).
/// <para>
/// The settings menu is the one popup that stays in view under another: a popup that opens over the open
/// settings hides the whole menu, and once the settings are the last thing open the menu shows again, still
/// open and still holding the lot.
/// </para>
/// </summary>
public static class OpenPopups
{
    /// <summary>A popup opens: the lot is taken and the settings menu goes out of view.</summary>
    public static void Take()
    {
        Change(+1);
        FoldoutMenu.Instance?.DeactivateFoldout();
    }

    /// <summary>An open popup opens again: it takes no second place, and the lot and the menu stay as it left them.</summary>
    public static void Cover()
    {
        Change(0);
        FoldoutMenu.Instance?.DeactivateFoldout();
    }

    /// <summary>The settings menu opens: the lot is taken and the menu stays in view.</summary>
    public static void TakeForSettings() => Change(+1);

    /// <summary>
    /// A popup closes. Once nothing but the open settings is left the menu shows again; once nothing at all
    /// is left the lot is the player's again: the UI flag and the level buttons (told directly when the game
    /// controller has gone first with the scene).
    /// </summary>
    public static void Give()
    {
        var left = Change(-1);
        var settings = FoldoutMenu.Menu is { HoldsLot: true } ? 1 : 0;
        if (left > settings)
            return;
        FoldoutMenu.Instance?.ActivateFoldout();
    }

    /// <summary>The settings menu closes: the lot is the player's again once nothing else is open.</summary>
    public static void GiveForSettings() => Change(-1);

    /// <summary>A level's new game controller learns what still covers its lot (the settings menu outlives a level).</summary>
    public static void Reassert() => Change(0);

    static int Change(int change)
    {
        var state = GameState.Current;
        state.openPopups = Math.Max(0, state.openPopups + change);
        var open = state.openPopups > 0;
        if (GameController.Instance is { IsDestroyed: false } gc)
            gc.UIIsOpen = open;
        else if (!open)
        {
            LevelManager.Instance?.UpdateButtons(false);
        }
        return state.openPopups;
    }
}
