using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Screens;

/// <summary>
/// Celebrates a newly unlocked car level, a newly unlocked special car, or the new area that opens once
/// the highest car level reaches the game controller's <c>unlockCarLevel</c>.
/// </summary>
public sealed class UnlockPopupController : Component, IPopup
{
    public const string ShowId = "Unlock";
    public const string CarTitle = "New car unlocked!";
    public const string SpecialCarTitle = "New special car unlocked!";
    public const string AreaTitle = "New area unlocked!";

    public static UnlockPopupController? Instance { get; private set; }

    // Scene references.
    public SceneObject? window;
    public Image? backdrop;
    public TweenAnimation? bgAnim;
    public Text? title;
    public Image? unlockedObject;
    public Image? postCardObject;
    public SceneObject? dragonUnlockShow;
    public SceneObject? specialCarUnlockShow;

    public int currentUnlockLevel;
    public int currentUnlockSpecialLevel;

    PopupWindow? frame;
    bool isOpen;

    public string PopupName => "UnlockPopup";

    public bool IsOpen => isOpen;

    /// <summary>How many times the popup has been opened.</summary>
    public int ShowCount { get; private set; }

    public void ShowUnlockObject(Art objectToUnlock, bool showAfterUnlockCar, bool area, bool isSpecialCar)
    {
        _ = showAfterUnlockCar;
        FoldoutMenu.Instance?.DeactivateFoldout();
        SetUIOpen(true);
        World.Services.Sound.Play(SoundNames.Unlock);
        isOpen = true;
        ShowCount++;
        frame?.Open();
        if (title is not null)
            title.Value = isSpecialCar ? SpecialCarTitle : area ? AreaTitle : CarTitle;
        if (isSpecialCar)
            return;

        if (area)
        {
            if (GameController.Instance is { } gc)
                gc.areaUnlocked = true;
            PopupWindow.ShowPicture(postCardObject, objectToUnlock);
            postCardObject?.SceneObject.SetActive(true);
            unlockedObject?.SceneObject.SetActive(false);
        }
        else
        {
            postCardObject?.SceneObject.SetActive(false);
            PopupWindow.ShowPicture(unlockedObject, objectToUnlock);
            unlockedObject?.SceneObject.SetActive(true);
        }
        LevelManager.Instance?.UpdateUnlockRequirements();
    }

    public void ShowUnlockObjectAnimation(int level)
    {
        ShowDisplay(dragonUnlockShow, level, level);
        currentUnlockLevel = level;
    }

    public void ShowUnlockSpecialCarAnimation(int level)
    {
        ShowDisplay(specialCarUnlockShow, level, -1 - level);
        currentUnlockSpecialLevel = level;
    }

    /// <summary>The close button. Without a foldout menu the display children stay as they are.</summary>
    public void HideUnlockPopup()
    {
        if (!isOpen)
            return;
        isOpen = false;
        SetUIOpen(false);
        World.Services.Sound.Play(SoundNames.Button);
        if (FoldoutMenu.Instance is { } foldout)
        {
            if (currentUnlockLevel >= 0)
                DisplayChild(dragonUnlockShow, currentUnlockLevel)?.SetActive(false);
            if (currentUnlockSpecialLevel >= 0)
                DisplayChild(specialCarUnlockShow, currentUnlockSpecialLevel)?.SetActive(false);
            foldout.ActivateFoldout();
        }
        frame?.Close();
    }

    public void CloseFromKeyboard() => HideUnlockPopup();

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        frame = new PopupWindow(this, window, backdrop, bgAnim, ShowId);
        frame.HideAtOnce();
        postCardObject?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The pending area announcement waits for the first frame: the game controller of the scene, and
    /// the unlocks restored with it, exist only after every object of the scene has been created.
    /// </summary>
    protected override void Start()
    {
        if (GameController.Instance is not { } gc || gc.areaUnlocked)
            return;
        if (gc.HighestCarLevelUnlock >= gc.unlockCarLevel)
        {
            ShowUnlockObject(gc.unlockArea, true, true, false);
            LevelManager.Instance?.UpdateUnlockRequirements();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    static void SetUIOpen(bool open)
    {
        if (GameController.Instance is { } gc)
            gc.UIIsOpen = open;
    }

    static SceneObject? DisplayChild(SceneObject? holder, int index) =>
        holder is not null && index >= 0 && index < holder.ChildCount ? holder.GetChild(index) : null;

    /// <summary>
    /// Paints the display's car (its first child) in the catalogue colour of the moment, then shows it.
    /// </summary>
    void ShowDisplay(SceneObject? holder, int index, int colourLevel)
    {
        if (DisplayChild(holder, index) is not { } display)
        {
            Log.Warning($"The unlock popup has no display for level {index + 1}.");
            return;
        }
        if (display.ChildCount > 0 && display.GetChild(0).GetComponent<Image>() is { } car && GameController.Instance is { } gc)
            car.Color = gc.GetCarColor(colourLevel);
        display.SetActive(true);
    }
}

/// <summary>
/// The visible part of a popup: a window object with a dimmed backdrop and an animated panel. It opens
/// by playing its show clips forward and leaves the screen once they have played back, so the closing
/// animation is seen; the backdrop stops taking touches the moment the popup closes.
/// </summary>
internal sealed class PopupWindow(Component owner, SceneObject? window, Image? backdrop, TweenAnimation? animation, string showId)
{
    Routine? leaving;

    public void Open()
    {
        owner.StopRoutine(leaving);
        leaving = null;
        window?.SetActive(true);
        if (backdrop is not null)
            backdrop.RaycastTarget = true;
        animation?.PlayForward(showId);
    }

    public void Close()
    {
        if (backdrop is not null)
            backdrop.RaycastTarget = false;
        animation?.PlayBackwards(showId);
        owner.StopRoutine(leaving);
        leaving = owner.StartRoutine(Leave());
    }

    public void HideAtOnce()
    {
        animation?.Rewind(showId);
        window?.SetActive(false);
    }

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

    IEnumerator<object?> Leave()
    {
        // The panel's animation only advances while the window is on the screen.
        while (animation is not null && animation.IsPlaying(showId) && animation.SceneObject.ActiveInHierarchy)
            yield return null;
        window?.SetActive(false);
    }
}
