/*
 * Builds the daily challenge panel, its entry button and the template for its task slots out of
 * scene objects. Build adds the challenge plugins and then calls BuildPrompt, which fills a popup
 * frame, calls BuildMainReward and BuildEntry, and returns the prompt. The DailyChallengePrompt
 * ties the parts together: the helpers create objects and store them in its fields, through which
 * it reaches them later. SlotTemplate is handed to the prompt as a recipe, and it fills a
 * DailyChallengeLayout in the same way. Positions are offsets from the parent's centre with y
 * growing downwards, so the title sits at a negative y.
 */
using System.Numerics;
using LapLot.Challenges;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The daily challenges' part of a level scene: the custom value and reward kinds, then the panel that starts
/// the manager (built after the kinds, so they are registered before the first task is drawn). The entry
/// button (<c>openPromptButton</c>, with its badge <c>challengeIndicator</c>) sits on the lot's left edge
/// between the hypermode button and the free box; the panel (<c>dailyChallengePrompt</c>) holds the main
/// reward at its top and the slot views (<c>challengeName0</c>, <c>claimRewardButton0</c>,
/// <c>rerollButton0</c>, <c>resetTimer0</c>, ...) below.
/// </summary>
public static class ChallengeParts
{
    /// <summary>
    /// Names the entry button's slide clip; the clip and the PromptAnimation that refers to it must
    /// carry the same id, so both take it from here.
    /// </summary>
    public const string HideId = "challengeHide";

    /// <summary>
    /// Place and size come from SideControls, so the button is moved or resized there and its label
    /// width follows.
    /// </summary>
    public static readonly Vector2 EntryAt = SideControls.DailyAt;
    public static readonly Vector2 EntrySize = SideControls.DailySize;

    /// <summary>
    /// The positions below are fixed numbers measured against this size: with a height of 1560 the
    /// panel runs from y −780 to 780, so a new size means placing the parts again.
    /// </summary>
    static readonly Vector2 PanelSize = new(980, 1560);
    static readonly Vector2 CardSize = new(900, 270);
    static readonly Rgba Violet = Rgba.FromHex("#7B4DFF");
    static readonly Rgba Green = Rgba.FromHex("#3BB273");
    static readonly Rgba Blue = Rgba.FromHex("#2BA3E0");
    static readonly Rgba Card = Rgba.FromHex("#FFF8E7");

    public static void Build(World world, SceneObject parent, SceneObject ui, SceneObject popups)
    {
        // The kinds share one object under the scene's parent, apart from the panel's objects; the
        // three rewards get their icon here, while HighestUnlockedCar takes none.
        var plugins = world.CreateObject("ChallengePlugins", parent);
        plugins.AddComponent<HighestUnlockedCar>();
        plugins.AddComponent<CurrencyReward>().rewardIcon = new Art(ArtKinds.Coin);
        plugins.AddComponent<FreeHypermodeReward>().rewardIcon = new Art(ArtKinds.HyperButton);
        plugins.AddComponent<MassCrateDropReward>().rewardIcon = new Art(ArtKinds.Crate);
        BuildPrompt(world, ui, popups);
    }

    /// <summary>
    /// Builds the panel and entry button without the plugins; a caller that skips Build has to
    /// register the kinds itself.
    /// </summary>
    public static DailyChallengePrompt BuildPrompt(World world, SceneObject ui, SceneObject popups)
    {
        var (prompt, panel) = PopupScreens.Frame<DailyChallengePrompt>(world, popups, "dailyChallengePrompt", "challenge", PanelSize);
        // Relies on Frame having set bgAnim: the null-forgiving mark checks nothing, so a frame
        // without one would pass null on to the animation.
        prompt.defaultMenuAnimations.Add(new PromptAnimation(prompt.bgAnim!, prompt.ShowClipId));

        // The title's box and the close button are both worked out from this point, so moving it
        // keeps the two in step.
        var closeAt = new Vector2(420, -720);
        Label(world, "challengeTitle", panel, new Vector2(0, -700), PopupScreens.TitleBox(closeAt, 90), "Daily Challenges", 68, PopupScreens.Title);
        PopupScreens.CloseButton(world, panel, "challengeCloseButton", closeAt, () => prompt.ClosePrompt());

        BuildMainReward(world, panel, prompt);
        prompt.rerollsLeft = Label(world, "rerollsLeft", panel, new Vector2(0, -345), new Vector2(800, 56), string.Empty, 36, PopupScreens.Title, bold: false);
        // The label is created empty and gets its text here, with 1 filling the {0} until another
        // count is shown.
        Translations.Show(prompt.rerollsLeft, "Rerolls left today: {0}", 1);

        var container = world.CreateScreenObject("challengeContainer", panel);
        container.LocalPosition = new Vector3(0, -160, 0);
        prompt.container = container;
        // A step of 300 against a card height of 270 leaves a gap of 30 between stacked cards;
        // raise it along with CardSize.
        prompt.slotSpacing = 300;
        prompt.challengeLayoutTemplate = SlotTemplate;
        Label(world, "challengeHint", panel, new Vector2(0, 690), new Vector2(860, 56), "Finish tasks to earn stars for the big prize", 34, PopupScreens.Title, bold: false);

        BuildEntry(world, ui, prompt);
        return prompt;
    }

    static void BuildMainReward(World world, SceneObject panel, DailyChallengePrompt prompt)
    {
        // The parts below are placed relative to this area, which reaches 450 to either side of
        // its centre.
        var area = Panel(world, "mainReward", panel, new Vector2(0, -510), new Vector2(900, 250), Art.None, PopupScreens.Showcase, 44);
        prompt.mainReward = area;
        // Shares its centre with the icon made next and is 190 wide against 130, so a rim of 30
        // shows round it.
        Panel(world, "mainRewardGlow", area, new Vector2(-340, 0), new Vector2(190, 190), new Art(ArtKinds.Star), Gold.WithAlpha(0.45f));
        prompt.mainRewardIcon = Panel(world, "mainRewardIcon", area, new Vector2(-340, 0), new Vector2(130, 130), new Art(ArtKinds.Coin)).GetComponent<Image>();
        prompt.mainRewardText = Label(world, "mainRewardText", area, new Vector2(90, -80), new Vector2(620, 64), "Coin chest", 50, PopupScreens.Title);
        prompt.mainRewardDescription = Label(world, "mainRewardDescription", area, new Vector2(90, -22), new Vector2(620, 50), "A chest full of coins", 34, PopupScreens.Title, bold: false);
        var bar = world.CreateScreenObject("mainRewardSlider", area);
        bar.LocalPosition = new Vector3(20, 60, 0);
        // The row is tight: the bar ends at x 20 + 240 = 260, the star starts at 272, and the
        // count's box runs from 325 to 445, just inside the area's edge at 450.
        bar.Size = new Vector2(480, 40);
        var slider = bar.AddComponent<Slider>();
        slider.FillColor = Gold;
        prompt.mainRewardSlider = slider;
        Panel(world, "mainRewardStar", area, new Vector2(300, 60), new Vector2(56, 56), new Art(ArtKinds.Star), Gold);
        prompt.mainRewardProgress = Label(world, "mainRewardProgress", area, new Vector2(385, 60), new Vector2(120, 56), "0/5", 40, PopupScreens.Title, TextAlign.Left);
    }

    /// <summary>The entry button with its badge; it slides out to the left while another screen has the view.</summary>
    static void BuildEntry(World world, SceneObject ui, DailyChallengePrompt prompt)
    {
        var entry = Panel(world, "openPromptButton", ui, EntryAt, EntrySize, new Art(ArtKinds.RoundButton), Violet, 60);
        Panel(world, "openPromptIcon", entry, new Vector2(4, -14), new Vector2(64, 64), new Art(ArtKinds.Flag));
        Label(world, "openPromptLabel", entry, new Vector2(0, 36), new Vector2(EntrySize.X - 8, 40), "DAILY", 28, Cream).Outline = Ink;
        // The same button opens and closes the panel, since it toggles.
        ButtonOn(entry, prompt.TogglePrompt);
        var slide = entry.AddComponent<TweenAnimation>();
        // The tween moves an offset that starts at zero, so the slide works from wherever EntryAt
        // puts the button.
        slide.Add(new TweenClip { Id = HideId, Property = AnimatedProperty.Offset, From = Vector4.Zero, To = new Vector4(-260, 0, 0, 0), Duration = 0.3f, Ease = Ease.InOutQuad });
        prompt.hideAnimations.Add(new PromptAnimation(slide, HideId));
        prompt.openPromptButton = entry;

        // A child of the entry button, so it slides out with it; the offset puts it at the upper
        // right corner.
        var badge = Panel(world, "challengeIndicator", entry, new Vector2(46, -46), new Vector2(48, 48), Art.None, Rgba.FromHex("#E94B3C"), 24);
        Label(world, "challengeIndicatorMark", badge, new Vector2(0, 1), new Vector2(40, 44), "!", 36, Cream);
        var pulse = badge.AddComponent<TweenAnimation>();
        pulse.Add(new TweenClip { Id = "challengeIndicatorPulse", Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(1.18f, 1.18f, 1, 0), Duration = 0.5f, Ease = Ease.InOutQuad, Loops = -1, AutoPlay = true });
        var indicator = badge.AddComponent<ChallengeIndicator>();
        // The prompt calls the indicator through these delegates, which reach it even while the
        // badge object is inactive, as it is from the start.
        prompt.UpdateChallengeIndicators += indicator.Refresh;
        prompt.DisableChallengeIndicators += indicator.Disable;
        badge.SetActive(false);
    }

    /// <summary>One slot: the task's card while it runs or waits to be collected, the rest countdown while it rests.</summary>
    static readonly Prefab SlotTemplate = new("challengeSlot", w =>
    {
        // Objects are created in w, the world given to the builder, because the static template
        // belongs to no world of its own.
        var slot = w.CreateScreenObject("challengeSlot");
        slot.Size = CardSize;
        var layout = slot.AddComponent<DailyChallengeLayout>();
        // Hangs on the slot itself and not on the info or timer parent, so the background stays
        // when either of those is switched off.
        Panel(w, "challengeCard", slot, Vector2.Zero, CardSize, Art.None, Card, 40);

        var info = w.CreateScreenObject("challengeInfoParent", slot);
        info.Size = CardSize;
        layout.challengeInfoParent = info;
        Panel(w, "rewardPlate", info, new Vector2(-360, -10), new Vector2(150, 150), Art.None, PopupScreens.Showcase, 36);
        layout.rewardImage = Panel(w, "rewardImage", info, new Vector2(-360, -25), new Vector2(100, 100), new Art(ArtKinds.Coin)).GetComponent<Image>();
        layout.rewardAmount = Label(w, "rewardAmount", info, new Vector2(-360, 45), new Vector2(150, 44), "0", 34, PopupScreens.Reward);
        layout.challengeName = Label(w, "challengeName", info, new Vector2(80, -80), new Vector2(660, 60), string.Empty, 40, PopupScreens.Title);

        // Grouped under one parent so that bar and count can be hidden together; the "Task
        // complete!" label takes the same spot.
        var progress = w.CreateScreenObject("challengeProgressParent", info);
        progress.LocalPosition = new Vector3(80, -5, 0);
        progress.Size = new Vector2(660, 50);
        layout.challengeProgressParent = progress;
        var bar = w.CreateScreenObject("challengeProgressSlider", progress);
        bar.LocalPosition = new Vector3(-70, 0, 0);
        bar.Size = new Vector2(500, 36);
        var slider = bar.AddComponent<Slider>();
        slider.FillColor = Green;
        layout.challengeProgressSlider = slider;
        layout.challengeProgress = Label(w, "challengeProgress", progress, new Vector2(260, 0), new Vector2(140, 50), "0/0", 36, PopupScreens.Title);

        // The label's object is kept, not its text component, because it is the object that gets
        // switched on and off.
        var complete = Label(w, "challengeComplete", info, new Vector2(80, -5), new Vector2(660, 56), "Task complete!", 42, Green).SceneObject;
        complete.SetActive(false);
        layout.claimRewardObjects.Add(complete);

        Panel(w, "mainRewardStar", info, new Vector2(-190, 80), new Vector2(54, 54), new Art(ArtKinds.Star), Gold);
        layout.mainRewardAmount = Label(w, "mainRewardAmount", info, new Vector2(-130, 80), new Vector2(70, 50), "1", 38, PopupScreens.Title, TextAlign.Left);

        var claim = Panel(w, "claimRewardButton", info, new Vector2(230, 78), new Vector2(320, 90), new Art(ArtKinds.RoundButton), Gold, 45);
        Label(w, "claimRewardLabel", claim, Vector2.Zero, new Vector2(290, 70), "Collect", 46, Ink);
        // No press action is given here, as the template has no prompt at hand; the button is
        // reached through the layout's claimRewardButton.
        claim.AddComponent<Button>();
        claim.SetActive(false);
        layout.claimRewardButton = claim;

        // Overlaps the collect button: this one spans x 160 to 400 and that one 70 to 390 at the
        // same height, so showing both would make them collide. Both start hidden.
        var reroll = Panel(w, "rerollButton", info, new Vector2(280, 78), new Vector2(240, 80), new Art(ArtKinds.RoundButton), Blue, 40);
        Label(w, "rerollLabel", reroll, Vector2.Zero, new Vector2(220, 64), "New task", 38, Cream).Outline = Ink;
        reroll.AddComponent<Button>();
        reroll.SetActive(false);
        layout.rerollButton = reroll;

        // A sibling of the info parent with the same size, so the countdown can take the card's
        // whole face; it starts hidden, leaving the task view as the slot's first state.
        var timer = w.CreateScreenObject("challengeTimerParent", slot);
        timer.Size = CardSize;
        layout.challengeTimerParent = timer;
        Label(w, "resetTimerLabel", timer, new Vector2(0, -50), new Vector2(700, 60), "Next task in", 42, PopupScreens.Title, bold: false);
        layout.resetTimer = Label(w, "resetTimer", timer, new Vector2(0, 30), new Vector2(300, 90), "00:00", 76, PopupScreens.Reward);
        timer.SetActive(false);
        return slot;
    });
}
