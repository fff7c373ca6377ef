using System.Globalization;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Challenges;

/// <summary>
/// Per-game additions to a challenge slot view, told when the player claims or rerolls the slot it shows.
/// This game has none; a game that wants a burst of its own on a claim adds one to the slot view template.
/// </summary>
public abstract class GameSpecificLayout : Component
{
    public abstract void ClaimRewardPressed(ActiveChallenge challenge);

    public abstract void RerollChallengePressed(ActiveChallenge challenge);
}

/// <summary>
/// One challenge slot in the panel. A running task shows its description, progress and rewards (and the
/// reroll button while a reroll is left); a finished one shows the collect button; a collected one rests
/// and shows the time until its next task. After a collect the slot keeps its finished look for
/// <see cref="collectRewardTime"/> seconds, so the player sees what was granted before the rest begins.
/// </summary>
public sealed class DailyChallengeLayout : Component
{
    // Scene settings.
    public Text? challengeName;
    public SceneObject? challengeProgressParent;
    public Text? challengeProgress;
    public Slider? challengeProgressSlider;
    public Text? resetTimer;
    public Text? rewardAmount;
    public Text? mainRewardAmount;
    public readonly List<SceneObject> claimRewardObjects = [];
    public SceneObject? claimRewardButton;
    public SceneObject? rerollButton;
    public Image? rewardImage;
    public SceneObject? challengeInfoParent;
    public SceneObject? challengeTimerParent;
    public readonly List<GameSpecificLayout> gameSpecificLayouts = [];
    public float collectRewardTime = 2f;

    DailyChallengePrompt? parent;
    ActiveChallenge? activeChallenge;
    float collectRewardTimer;
    Routine? collecting;

    public ActiveChallenge? ActiveChallenge => activeChallenge;

    /// <summary>Seconds left of the finished look after a collect; 0 when none is running.</summary>
    public float CollectRewardTimer => collectRewardTimer;

    /// <summary>The rest timer's text: hours of the day (whole days are not shown) and minutes, the minutes rounded up.</summary>
    public static string RestTimerText(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
            remaining = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", remaining.Hours, remaining.Minutes + 1);
    }

    public void UpdateLayout(ActiveChallenge challenge, DailyChallengePrompt prompt)
    {
        parent = prompt;
        activeChallenge = challenge;
        if (challenge.IsReadyToCollect || collectRewardTimer > 0)
        {
            ShowDetails();
            SetActive(rerollButton, false);
            SetActive(claimRewardButton, true);
            SetActive(challengeProgressParent, false);
            SetClaimObjects(true);
        }
        else if (challenge.completed && challenge.coolDownActive)
        {
            SetActive(challengeInfoParent, false);
            SetActive(challengeTimerParent, true);
            SetActive(rerollButton, false);
            SetActive(claimRewardButton, false);
            SetActive(challengeProgressParent, false);
            SetClaimObjects(false);
            if (resetTimer is not null)
            {
                // A clock set back leaves the rest end further off than one rest; the timer stops at one rest.
                var remaining = Persistence.PackedTime.TryUnpack(challenge.resetTime, out var resetAt)
                    ? TimeSpan.FromSeconds(Math.Min((resetAt - DailyChallengeManager.Now).TotalSeconds, Math.Max(0, ChallengeData.Instance.challengeResetTime) * 60.0))
                    : TimeSpan.Zero;
                resetTimer.Value = RestTimerText(remaining);
            }
        }
        else
        {
            ShowDetails();
            var settings = ChallengeData.Instance;
            SetActive(rerollButton, settings.rerollAvailable && DailyChallengeManager.GetAvailableRerolls() >= 1);
            SetActive(claimRewardButton, false);
            SetClaimObjects(false);
        }
    }

    /// <summary>The claim button: grants the slot's reward once, however often it is pressed.</summary>
    public void ClaimRewardPressed()
    {
        if (activeChallenge is not { } slot || slot.collected)
            return;
        foreach (var hook in gameSpecificLayouts)
            hook.ClaimRewardPressed(slot);
        SetActive(claimRewardButton, false);
        StopRoutine(collecting);
        collecting = StartRoutine(CollectDelay());
        try
        {
            DailyChallengeManager.CollectDailyChallenge(slot.challengeID);
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("Challenge slot " + slot.challengeID + " could not be collected: " + e.Message);
        }
        parent?.UpdatePrompt();
    }

    /// <summary>The reroll button: a new task for the slot, using one of today's rerolls.</summary>
    public void RerollChallengePressed()
    {
        if (activeChallenge is not { } slot)
            return;
        foreach (var hook in gameSpecificLayouts)
            hook.RerollChallengePressed(slot);
        try
        {
            DailyChallengeManager.ReRollChallenge(slot.challengeID);
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("Challenge slot " + slot.challengeID + " could not be rerolled: " + e.Message);
        }
        parent?.UpdatePrompt();
    }

    protected override void Start()
    {
        claimRewardButton?.GetComponent<Button>()?.AddOnClick(ClaimRewardPressed);
        rerollButton?.GetComponent<Button>()?.AddOnClick(RerollChallengePressed);
    }

    void ShowDetails()
    {
        SetActive(challengeInfoParent, true);
        SetActive(challengeTimerParent, false);
        if (activeChallenge is { } slot)
            SetupActiveChallengeData(slot);
    }

    void SetupActiveChallengeData(ActiveChallenge slot)
    {
        if (challengeName is not null)
        {
            // A task drawn without a second value keeps the last task's in the slot; its "{Y}" stays as written.
            var description = slot.challenge.challengeDescription;
            var goal = ActiveChallenge.NumberText(slot.finalChallengeGoal);
            if (slot.challenge.hasSecondValue)
                Translations.Show(challengeName, ActiveChallenge.AsTerm(description), goal, ActiveChallenge.NumberText(slot.finalSecondValue));
            else
                Translations.Show(challengeName, description.Replace("{X}", "{0}", StringComparison.Ordinal).Replace("{Y}", "{{Y}}", StringComparison.Ordinal), goal);
        }
        if (rewardImage is not null)
            ModalPopup<DailyChallengePrompt>.ShowPicture(rewardImage, DailyChallengeManager.GetRewardKind(slot.challenge.dailyReward.generalRewardData.rewardType).rewardIcon);
        if (slot.challenge.challengeType == ChallengeTypes.Fill)
        {
            SetActive(challengeProgressParent, true);
            if (challengeProgress is not null)
                challengeProgress.Value = ActiveChallenge.NumberText(slot.challengeProgress) + "/" + ActiveChallenge.NumberText(slot.finalChallengeGoal);
            if (challengeProgressSlider is not null)
                challengeProgressSlider.Value = slot.finalChallengeGoal > 0 ? (float)Math.Clamp(slot.challengeProgress / slot.finalChallengeGoal, 0, 1) : 0;
        }
        else
        {
            if (challengeProgress is not null)
                challengeProgress.Value = string.Empty;
            SetActive(challengeProgressParent, false);
        }
        if (rewardAmount is not null)
            DailyChallengeManager.GetRewardKind(slot.challenge.dailyReward.generalRewardData.rewardType).ShowAmount(rewardAmount, slot.finalRewardValue);
        if (mainRewardAmount is not null)
            mainRewardAmount.Value = slot.challenge.mainRewardProgress.ToString(CultureInfo.InvariantCulture);
    }

    void SetClaimObjects(bool on)
    {
        foreach (var o in claimRewardObjects)
            o.SetActive(on);
    }

    static void SetActive(SceneObject? o, bool on) => o?.SetActive(on);

    IEnumerator<object?> CollectDelay()
    {
        collectRewardTimer = collectRewardTime;
        while (collectRewardTimer > 0)
        {
            yield return null;
            collectRewardTimer -= World.Time.DeltaTime;
        }
        collectRewardTimer = 0;
        collecting = null;
        parent?.UpdatePrompt();
    }
}
