using System.Globalization;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Challenges;

/// <summary>One clip set of an animation the panel plays: the clips of <see cref="animation"/> with the id <see cref="id"/>.</summary>
public sealed class PromptAnimation(TweenAnimation animation, string id)
{
    public readonly TweenAnimation animation = animation;
    public readonly string id = id;

    /// <summary>Seconds until the last of its clips has played: the largest delay + duration.</summary>
    public float Seconds
    {
        get
        {
            var longest = 0f;
            foreach (var clip in animation.Clips)
            {
                if (clip.Id == id)
                    longest = Math.Max(longest, clip.Delay + clip.Duration);
            }
            return longest;
        }
    }
}

/// <summary>
/// The daily challenge panel: its entry button on the lot's left edge, the main reward at its top and one
/// slot view per challenge slot. It starts the challenge manager when the level starts (for players in the
/// challenge cohort only), keeps the open panel fresh once a second, and saves the challenges when the
/// level could be left. Other popups ask it to hide its entry while they are open (counted, so two popups
/// need two closes), and opening is refused while it is hidden.
/// </summary>
public sealed class DailyChallengePrompt : ModalPopup<DailyChallengePrompt>, IChallengeEntry
{
    public const string PopupDumpName = "dailyChallenges";
    public const string ShowId = "challengeShow";
    public const string NotPlayingReason = "Game must be playing to open challenge prompt. ";
    public const string NotInCohortReason = "Player must be part of challenge cohort to open challenge prompt. ";

    // Scene settings.
    public SceneObject? mainReward;
    public SceneObject? openPromptButton;
    public Text? mainRewardText;
    public Text? mainRewardDescription;
    public Text? mainRewardProgress;
    public Slider? mainRewardSlider;
    public Image? mainRewardIcon;
    public SceneObject? container;

    /// <summary>The template of one slot view; every object in it gets the slot's index after its name.</summary>
    public Prefab? challengeLayoutTemplate;

    /// <summary>Canvas units from one slot view's centre to the next one's, down the container.</summary>
    public float slotSpacing = 300;

    /// <summary>Shows how many rerolls are left today; hidden while rerolls are off.</summary>
    public Text? rerollsLeft;

    public readonly List<PromptAnimation> defaultMenuAnimations = [];
    public readonly List<PromptAnimation> hideAnimations = [];

    readonly List<DailyChallengeLayout> layouts = [];
    bool initialized;
    bool promptOpen;
    int isHiddenCount;
    bool isHidden;
    Routine? deactivation;
    Routine? refreshing;
    Routine? hiding;
    float lastCloseSeconds;
    readonly Action onChallengeCompleted;

    static DailyChallengePrompt() => ChallengeEntry.Find = () => Instance is { IsDestroyed: false } prompt ? prompt : null;

    public DailyChallengePrompt()
        : base(PopupDumpName, ShowId, SoundNames.ButtonPress, SoundNames.ButtonPress) => onChallengeCompleted = OnChallengeCompleted;

    /// <summary>Raised when the indicators should show whether a slot is ready to collect.</summary>
    public event Action? UpdateChallengeIndicators;

    /// <summary>Raised when the panel opens: the player is looking at the slots, so the indicators go out.</summary>
    public event Action? DisableChallengeIndicators;

    /// <summary>The panel itself; the name the panel's design gives its window.</summary>
    public SceneObject? Prompt => window;

    public IReadOnlyList<DailyChallengeLayout> Layouts => layouts;

    public bool Initialized => initialized;

    public bool PromptOpen => promptOpen;

    public int IsHiddenCount => isHiddenCount;

    public bool IsHidden => isHidden;

    /// <summary>The panel keeps its own place among the popups: opening it must not hide its own entry.</summary>
    protected override bool HidesChallengeEntry => false;

    /// <summary>Why the developer toggle is not offered now, or empty when it is.</summary>
    public static string DebugToggleUnavailableReason(bool gamePlaying, bool inCohort) =>
        (gamePlaying ? string.Empty : NotPlayingReason) + (inCohort ? string.Empty : NotInCohortReason);

    /// <summary>
    /// The developer toggle: opens or closes the panel of the running level, or logs why it cannot. False when
    /// it was not offered.
    /// </summary>
    public static bool DebugTogglePrompt()
    {
        var prompt = Instance is { IsDestroyed: false } p ? p : null;
        var reason = DebugToggleUnavailableReason(prompt is not null, prompt is not null && DailyChallengeManager.ChallengesActive);
        if (reason.Length > 0)
        {
            Log.Warning(reason.TrimEnd());
            return false;
        }
        prompt!.TogglePrompt();
        return true;
    }

    public void OpenPrompt()
    {
        if (!DailyChallengeManager.ChallengesActive || isHiddenCount > 0)
            return;
        StopRoutine(deactivation);
        deactivation = null;
        Open();
        if (!initialized)
            BuildPanel();

        promptOpen = true;
        StopRoutine(refreshing);
        refreshing = StartRoutine(Refresh());
        initialized = true;
        foreach (var a in defaultMenuAnimations)
            a.animation.Restart(a.id);
        DisableChallengeIndicators?.Invoke();
    }

    /// <summary>Closes the panel; the seconds until it leaves the screen. A closed panel is not closed again (0).</summary>
    public float ClosePrompt()
    {
        if (!IsOpen)
            return 0;
        Close();
        return lastCloseSeconds;
    }

    public void TogglePrompt()
    {
        if (IsOpen)
            ClosePrompt();
        else
            OpenPrompt();
    }

    /// <summary>Brings rested slots back, then shows the main reward and every slot as they are now.</summary>
    public void UpdatePrompt()
    {
        try
        {
            DailyChallengeManager.UpdateDailyChallenges();
            ShowMainReward();
            ShowRerolls();
            var slots = DailyChallengeManager.GetSaveData()?.activeChallenges;
            var count = ChallengeData.Instance.AmountOfDailyChallenges;
            for (var i = 0; i < count && i < layouts.Count; i++)
            {
                if (slots is not null && i < slots.Count)
                    layouts[i].UpdateLayout(slots[i], this);
            }
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("The challenge panel could not be brought up to date: " + e.Message);
        }
    }

    /// <summary>Another screen takes over the view: the entry moves out of it (the first request acts).</summary>
    public void HideHUD()
    {
        isHiddenCount++;
        Log.Info("HideHUD!isHiddenCount:" + isHiddenCount.ToString(CultureInfo.InvariantCulture));
        if (isHiddenCount != 1)
            return;
        if (IsOpen)
        {
            var t = ClosePrompt();
            StopRoutine(hiding);
            hiding = StartRoutine(HideAfter(t));
        }
        else
        {
            PlayHideAnimations();
        }
    }

    /// <summary>A screen that hid the entry has gone; the last one brings the entry back.</summary>
    public void ShowHUD()
    {
        isHiddenCount--;
        Log.Info("ShowHUD!isHiddenCount:" + isHiddenCount.ToString(CultureInfo.InvariantCulture));
        if (isHiddenCount > 0)
            return;
        isHiddenCount = 0;

        // A hide still waiting for the panel to close would otherwise take the entry away again.
        StopRoutine(hiding);
        hiding = null;
        isHidden = false;
        foreach (var a in hideAnimations)
            a.animation.PlayBackwards(a.id);
        UpdateChallengeIndicators?.Invoke();
    }

    protected override void Start()
    {
        Prompt?.SetActive(false);
        if (DailyChallengeManager.ChallengesActive)
        {
            openPromptButton?.SetActive(true);
            isHidden = false;
            try
            {
                DailyChallengeManager.InitializeDailyChallengeManager();
            }
            catch (ChallengeConfigurationException e)
            {
                Log.Error("Daily challenges could not start: " + e.Message);
            }

            // After the manager has read the slots, so a slot left ready last time lights its indicator.
            UpdateChallengeIndicators?.Invoke();
            DailyChallengeManager.AddOnChallengeCompleteListener(onChallengeCompleted);
        }
        else
        {
            openPromptButton?.SetActive(false);
            isHidden = true;
        }
    }

    protected override void OnClosed()
    {
        var t = 0f;
        foreach (var a in defaultMenuAnimations)
        {
            a.animation.PlayBackwards(a.id);
            t = Math.Max(t, a.Seconds);
        }
        lastCloseSeconds = t;
        UpdateChallengeIndicators?.Invoke();
        StopRoutine(deactivation);
        deactivation = StartRoutine(Deactivate(t));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            DailyChallengeManager.SaveChallengeData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            DailyChallengeManager.SaveChallengeData();
    }

    protected override void OnApplicationQuit() => DailyChallengeManager.SaveChallengeData();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DailyChallengeManager.RemoveOnChallengeCompleteListener(onChallengeCompleted);
        DailyChallengeManager.SaveChallengeData();
    }

    void BuildPanel()
    {
        try
        {
            ShowMainReward();
            DailyChallengeManager.UpdateDailyChallenges();
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("The challenge panel could not be brought up to date: " + e.Message);
        }
        ShowRerolls();
        if (challengeLayoutTemplate is null || container is null)
        {
            Log.Error("The challenge panel has no slot view template; it shows the main reward only.");
            return;
        }
        var slots = DailyChallengeManager.GetSaveData()?.activeChallenges;
        var count = ChallengeData.Instance.AmountOfDailyChallenges;
        for (var i = 0; i < count; i++)
        {
            var view = World.Instantiate(challengeLayoutTemplate, container.Position, container);
            NameAfterSlot(view, i.ToString(CultureInfo.InvariantCulture));
            var layout = view.GetComponent<DailyChallengeLayout>()
                ?? throw new InvalidOperationException("The challenge slot view template has no slot view.");
            view.LocalPosition = new System.Numerics.Vector3(0, i * slotSpacing, 0);
            if (slots is not null && i < slots.Count)
            {
                try
                {
                    layout.UpdateLayout(slots[i], this);
                }
                catch (ChallengeConfigurationException e)
                {
                    Log.Error("Challenge slot " + i + " could not be shown: " + e.Message);
                }
            }
            layouts.Add(layout);
        }
    }

    static void NameAfterSlot(SceneObject o, string index)
    {
        o.Name += index;
        foreach (var child in o.Children)
            NameAfterSlot(child, index);
    }

    void ShowMainReward()
    {
        if (DailyChallengeManager.GetSaveData() is not { mainRewardActive: true, currentReward: { } reward } data)
        {
            mainReward?.SetActive(false);
            return;
        }
        mainReward?.SetActive(true);
        if (mainRewardProgress is not null)
            mainRewardProgress.Value = data.mainRewardProgress.ToString(CultureInfo.InvariantCulture) + "/" + reward.goal.ToString(CultureInfo.InvariantCulture);
        if (mainRewardSlider is not null)
            mainRewardSlider.Value = reward.goal > 0 ? Math.Clamp(data.mainRewardProgress / (float)reward.goal, 0, 1) : 0;
        if (mainRewardText is not null)
            Translations.Show(mainRewardText, reward.rewardTitle);
        if (mainRewardDescription is not null)
            Translations.Show(mainRewardDescription, reward.rewardDecription);
        ShowPicture(mainRewardIcon, DailyChallengeManager.GetRewardKind(reward.generalRewardData.rewardType).rewardIcon);
    }

    void ShowRerolls()
    {
        if (rerollsLeft is null)
            return;
        var on = ChallengeData.Instance.rerollAvailable && DailyChallengeManager.GetSaveData() is not null;
        rerollsLeft.SceneObject.SetActive(on);
        if (on)
            Translations.Show(rerollsLeft, "Rerolls left today: {0}", DailyChallengeManager.GetAvailableRerolls());
    }

    void PlayHideAnimations()
    {
        if (isHidden)
            return;
        isHidden = true;
        foreach (var a in hideAnimations)
            a.animation.Restart(a.id);
    }

    void OnChallengeCompleted()
    {
        if (!promptOpen)
            UpdateChallengeIndicators?.Invoke();
    }

    IEnumerator<object?> Refresh()
    {
        while (promptOpen)
        {
            UpdatePrompt();
            yield return Wait.Seconds(1);
        }
        refreshing = null;
    }

    IEnumerator<object?> Deactivate(float seconds)
    {
        if (seconds > 0)
            yield return Wait.Seconds(seconds);
        promptOpen = false;
        Prompt?.SetActive(false);
        deactivation = null;
    }

    IEnumerator<object?> HideAfter(float seconds)
    {
        if (seconds > 0)
            yield return Wait.Seconds(seconds);
        hiding = null;
        PlayHideAnimations();
    }
}
