using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;

namespace LapLot.Screens;

/// <summary>
/// Celebrates a newly unlocked car level, a newly unlocked special car, or the new area that opens once
/// the highest car level reaches the game controller's <c>unlockCarLevel</c>.
/// </summary>
public sealed class UnlockPopupController() : ModalPopup<UnlockPopupController>("UnlockPopup", "Unlock", SoundNames.Unlock)
{
    // Scene references.
    public Text? title;
    public Text? carName;
    public Text? carIncome;
    public Image? unlockedObject;
    public Image? postCardObject;
    public SceneObject? dragonUnlockShow;
    public SceneObject? specialCarUnlockShow;

    // What the title says for each kind of unlock.
    public const string CarTitle = "New car unlocked!";
    public const string SpecialCarTitle = "New special car unlocked!";
    public const string AreaTitle = "New area unlocked!";

    /// <summary>What a new car is called, and what it earns on each lap it drives.</summary>
    public const string CarNameText = "Level {0} {1}";
    public const string IncomeText = "{0} per lap";

    public int currentUnlockLevel;
    public int currentUnlockSpecialLevel;

    /// <summary>How many times the popup has been opened.</summary>
    public int ShowCount { get; private set; }

    public void ShowUnlockObject(Art objectToUnlock, bool showAfterUnlockCar, bool area, bool isSpecialCar)
    {
        _ = showAfterUnlockCar;
        Open();
        ShowCount++;
        if (title is not null)
            Translations.Show(title, isSpecialCar ? SpecialCarTitle : area ? AreaTitle : CarTitle);
        // The car's lines come with its display; an area has none.
        ShowCarLines(null, [], default);
        if (isSpecialCar)
            return;

        if (area)
        {
            if (GameController.Instance is { } gc)
                gc.areaUnlocked = true;
            ShowPicture(postCardObject, objectToUnlock);
            postCardObject?.SceneObject.SetActive(true);
            unlockedObject?.SceneObject.SetActive(false);
        }
        else
        {
            postCardObject?.SceneObject.SetActive(false);
            ShowPicture(unlockedObject, objectToUnlock);
            unlockedObject?.SceneObject.SetActive(true);
        }
        LevelManager.Instance?.UpdateUnlockRequirements();
    }

    /// <summary>Shows the new car of <paramref name="level"/>, with its name and what it earns a lap.</summary>
    public void ShowUnlockObjectAnimation(int level)
    {
        ShowDisplay(dragonUnlockShow, level, level);
        currentUnlockLevel = level;
        if (GameController.Instance is { } gc && level >= 0 && level < gc.carNames.Length)
            ShowCarLines(CarNameText, [level + 1, gc.carNames[level]], gc.GetIncomePerLap(level));
    }

    /// <summary>Shows the new special car of <paramref name="level"/>, with its name and what it earns a lap.</summary>
    public void ShowUnlockSpecialCarAnimation(int level)
    {
        ShowDisplay(specialCarUnlockShow, level, -1 - level);
        currentUnlockSpecialLevel = level;
        if (GameController.Instance is { } gc && level >= 0 && level < gc.specialCarNames.Length)
            ShowCarLines(gc.specialCarNames[level], [], gc.GetSpecialIncomePerLap(level));
    }

    /// <summary>The close button.</summary>
    public void HideUnlockPopup() => Close();

    /// <summary>Without a foldout menu the display children stay as they are.</summary>
    protected override void OnClosed()
    {
        if (FoldoutMenu.Instance is null)
            return;
        if (currentUnlockLevel >= 0)
            DisplayChild(dragonUnlockShow, currentUnlockLevel)?.SetActive(false);
        if (currentUnlockSpecialLevel >= 0)
            DisplayChild(specialCarUnlockShow, currentUnlockSpecialLevel)?.SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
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

    /// <summary>Names the car (<paramref name="nameTerm"/> with <paramref name="nameArgs"/>) and shows its lap income; without a name both lines hide.</summary>
    void ShowCarLines(string? nameTerm, object[] nameArgs, Value income)
    {
        var shown = nameTerm is not null;
        carName?.SceneObject.SetActive(shown);
        carIncome?.SceneObject.SetActive(shown);
        if (nameTerm is null)
            return;
        if (carName is not null)
            Translations.Show(carName, nameTerm, nameArgs);
        if (carIncome is not null)
            Translations.Show(carIncome, IncomeText, income.ValueString);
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
