/*
 * Drives the gift choice end to end in a LevelFixture, by taps, clicks and stepped frames, and
 * checks the view, the gift car and the calls the ad SDK recorded. A test places a wrapped gift,
 * taps it to open the choice, turns the cards, takes one, and then steps until the wrapping is
 * off. The card turned first holds the gift's own level and the other one the better level, so the
 * index used for the turn decides what a later click means. The view is a static instance that
 * belongs to the running level, so a level must exist before it is read.
 */
using LapLot.Channel;
using LapLot.Lot;
using LapLot.Rewards;

namespace LapLot.Tests.Game;

/// <summary>The two-card choice that a tapped gift opens: the reveal, the turn of the cards, and what each card gives.</summary>
[Collection("World")]
public sealed class GiftChoiceTests
{
    /// <summary>
    /// Result strings of a video. Watched is sent by hand through Answer after the fact, while
    /// Closed is set beforehand as the SDK's own reply.
    /// </summary>
    const string Watched = "1";
    const string Closed = "0";

    /// <summary>
    /// Looked up again on each use, so a test that builds a new level per seed reads the current
    /// view; with no view the test stops here instead of on a null.
    /// </summary>
    static GiftCarSelectView View => GiftCarSelectView.Instance ?? throw new InvalidOperationException("No gift choice");

    /// <summary>The gift's car level (level 2 as the player reads it).</summary>
    const int GiftLevel = 1;

    /// <summary>A wrapped gift of level 2 on the lot with car levels up to <paramref name="highest"/> made: a free car, or a crate as a save restores one.</summary>
    static Car PlaceGift(LevelFixture level, int highest, bool crate = false, int giftLevel = GiftLevel)
    {
        // Levels 0 to highest are unlocked, both ends included, before the gift exists, because
        // the better card's level depends on the highest one made.
        for (var l = 0; l <= highest; l++)
            level.Game.UnlockCar(l, false);
        Car gift;
        if (crate)
        {
            // An ordinary car is placed first and wrapped afterwards, so this gift never passes
            // through SpawnNewCar.
            gift = level.PlaceCar(1, giftLevel);
            gift.EnableAsCrate();
        }
        else
        {
            level.Game.CurrCurrency = 1e9;
            // SpawnNewCar can return null; throwing here keeps a failed setup from looking like a
            // failed choice.
            gift = level.Game.SpawnNewCar(giftLevel, false, true, true) ?? throw new InvalidOperationException("No gift placed");
        }
        level.Step();
        // Both ways of placing must end in a wrapped car, since the tests rely on the tap opening
        // a gift.
        Assert.True(gift.IsGiftWrapped);
        return gift;
    }

    /// <summary>
    /// Presses and releases at one canvas point, taken from where the car is now, with no frame
    /// between the two; the single step afterwards runs the frame that follows the tap.
    /// </summary>
    static void Tap(LevelFixture level, Car car)
    {
        var at = level.CanvasCentre(car.SceneObject);
        level.World.PointerDown(at);
        level.World.PointerUp(at);
        level.Step();
    }

    /// <summary>Taps the gift, then the card, and waits until both cards have turned face up.</summary>
    static void TapAndTurn(LevelFixture level, Car gift, int card = 0)
    {
        // With the default card 0, the gift's own level lies on card 0 and the better one on card
        // 1. Passing 1 swaps them.
        Tap(level, gift);
        level.Click("giftCard" + card);
        level.Step(TurnFrames);
    }

    /// <summary>
    /// Delivers a video result by message to the ad handler object, found by name. It serves tests
    /// that set the SDK silent, where the reply has to arrive at a moment the test picks.
    /// </summary>
    static void Answer(LevelFixture level, string result)
    {
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", result);
        level.Step();
    }

    /// <summary>Frames for both cards to turn: three halves of a turn, and one frame more.</summary>
    static int TurnFrames => PopupTestKit.Frames(View.mTime * 3) + 1;

    /// <summary>Frames for the gift to open once the choice has closed (its 0.5 s wrapping animation).</summary>
    const int OpenFrames = 40;

    [Fact]
    public void A_tap_on_a_gift_opens_the_choice_with_both_cards_face_down_and_the_gift_still_wrapped()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);

        Tap(level, gift);
        // Waits as long as an opening gift would need, so a tap that wrongly started the
        // unwrapping would show in the assertions below.
        level.Step(OpenFrames);

        Assert.True(View.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        Assert.True(gift.IsGiftWrapped);
        Assert.Same(gift, View.nowCar);
        Assert.Equal(CardState.Back, View.mCardState);
        foreach (var card in View.list)
        {
            Assert.False(card.mFront!.ActiveSelf);
            Assert.True(card.mBack!.ActiveSelf);
        }
        Assert.True(level.IsShown("GiftName_en"));
        Assert.False(level.IsShown("GiftName_cn"));
    }

    /// <summary>
    /// The second number is the lower of two possible better levels: highest 3 allows 3 or 4,
    /// highest 5 also allows 3 or 4, and highest 9 allows 7 or 8.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(9, 7)]
    public void The_tapped_card_shows_the_gift_and_the_other_a_better_car_for_a_video(int highest, int betterFrom)
    {
        var seen = new HashSet<int>();
        // The better level is drawn at random, so the draw is repeated with twelve seeds, each in
        // its own level.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var level = new LevelFixture(seed);
            var gift = PlaceGift(level, highest);
            Tap(level, gift);

            // Turning starts by a direct call, and the labels, pictures and video marks are
            // already set when it returns: no frame is stepped before they are read. Labels count
            // from one, so level 1 reads "Lv:2".
            View.StartFront(1);

            Assert.Equal("Lv:2", level.TextOf("giftCardLevel1"));
            Assert.False(View.list[1].video!.ActiveSelf);
            Assert.Equal(level.Game.BuyDragonSprites[GiftLevel], View.list[1].car!.Art);
            var better = View.hightCarLevel;
            Assert.InRange(better, betterFrom, betterFrom + 1);
            Assert.Equal("Lv:" + (better + 1), level.TextOf("giftCardLevel0"));
            Assert.True(View.list[0].video!.ActiveSelf);
            Assert.Equal(level.Game.BuyDragonSprites[better], View.list[0].car!.Art);
            seen.Add(better);
        }
        // The range check alone would pass if one level came up each time; this demands that both
        // possible levels were drawn.
        Assert.Equal(2, seen.Count);
    }

    /// <summary>The catalogue's last car level.</summary>
    const int Top = 29;

    /// <summary>
    /// Each row lists the full set of levels the seeds must produce. A gift of 0 with highest 1
    /// allows 1 and 2, but with highest 0 only 1, as 0 is not above the gift. Gift and highest both
    /// 6 leave only 7. At the last level nothing is higher, so the gift's own level is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1 })]
    [InlineData(0, 1, new[] { 1, 2 })]
    [InlineData(0, 3, new[] { 3, 4 })]
    [InlineData(2, 2, new[] { 3 })]
    [InlineData(4, 4, new[] { 5 })]
    [InlineData(6, 6, new[] { 7 })]
    [InlineData(0, 9, new[] { 7, 8 })]
    [InlineData(Top, Top, new[] { Top })]
    public void The_better_card_is_always_above_the_gift_until_the_catalogue_ends(int giftLevel, int highest, int[] betters)
    {
        // Sorted, so that the levels found compare in order with the ascending array of the row.
        var seen = new SortedSet<int>();
        for (var seed = 1; seed <= 24; seed++)
        {
            using var level = new LevelFixture(seed);
            Assert.Equal(Top + 1, level.Game.CarLevelCount);
            var gift = PlaceGift(level, highest, giftLevel: giftLevel);
            Tap(level, gift);
            // Odd seeds turn card 1 first and even seeds card 0, so the better label is looked for
            // on card 1 - (seed % 2): seed 3 turns card 1 and reads card 0.
            View.StartFront(seed % 2);
            seen.Add(View.hightCarLevel);
            Assert.Equal("Lv:" + (View.hightCarLevel + 1), level.TextOf("giftCardLevel" + (1 - (seed % 2))));
        }
        Assert.Equal(betters, seen);
    }

    [Fact]
    public void The_line_under_the_title_says_to_turn_a_card_then_to_take_a_car()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);
        Tap(level, gift);
        Assert.Equal("Tap a card to see your car", level.TextOf("giftHint"));

        View.StartFront(0);
        // TurnFrames holds one frame more than the three halves, so this stops one frame short of
        // them, where the old hint must still stand.
        level.Step(TurnFrames - 2);
        Assert.Equal("Tap a card to see your car", level.TextOf("giftHint"));
        level.Step(2);
        Assert.Equal("Tap the car you want", level.TextOf("giftHint"));

        // Closing without taking a car leaves the gift wrapped, so it can be tapped again, and the
        // hint must then start over.
        View.CloseFromKeyboard();
        level.Step(PopupTestKit.Settle);
        Tap(level, gift);
        Assert.Equal("Tap a card to see your car", level.TextOf("giftHint"));
    }

    /// <summary>
    /// Three halves follow each other: the tapped back narrows, then the tapped front widens while
    /// the other back narrows, then the other front widens. The steps stop at about 0.5, 1.5 and
    /// 3.5 halves, which lands inside the first two and after the last.
    /// </summary>
    [Fact]
    public void The_cards_turn_one_half_at_a_time_the_tapped_one_first_and_ignore_taps_meanwhile()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);
        Tap(level, gift);
        var (tapped, other) = (View.list[0], View.list[1]);
        var half = PopupTestKit.Frames(View.mTime);

        View.StartFront(0);
        level.Step(half / 2);
        Assert.True(View.isActive);
        Assert.InRange(tapped.mBack!.LocalScale.X, 0.01f, 0.99f);
        Assert.Equal(1f, other.mBack!.LocalScale.X);
        Assert.False(tapped.mFront!.ActiveSelf);
        // Taking a card and starting another turn are both tried while isActive is true; neither
        // may open the gift, close the choice or disturb the turn checked below.
        View.GetCar(0);
        View.StartFront(1);
        Assert.True(gift.IsGiftWrapped);
        Assert.True(View.IsOpen);

        level.Step(half);
        Assert.False(tapped.mBack.ActiveSelf);
        Assert.True(tapped.mFront.ActiveSelf);
        Assert.InRange(tapped.mFront.LocalScale.X, 0.01f, 0.99f);
        Assert.InRange(other.mBack.LocalScale.X, 0.01f, 0.99f);
        Assert.False(other.mFront!.ActiveSelf);

        level.Step(half * 2);
        Assert.False(View.isActive);
        Assert.Equal(CardState.Front, View.mCardState);
        foreach (var card in View.list)
        {
            Assert.False(card.mBack!.ActiveSelf);
            Assert.Equal(1f, card.mFront!.LocalScale.X);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_card_opens_the_gift_as_it_is(bool crate)
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6, crate);
        Tap(level, gift);
        View.StartFront(1);
        level.Step(TurnFrames);

        // The choice closes with the click itself, before further frames are stepped; only the
        // gift's unwrapping needs OpenFrames.
        level.Click("giftCard1");
        Assert.False(View.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        level.Step(OpenFrames);

        Assert.False(gift.IsGiftWrapped);
        Assert.Equal(GiftLevel, gift.CarLevel);
        Assert.Contains("commonLog commom_box ", level.Sdk.Calls);
        Assert.DoesNotContain(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_other_card_raises_the_gift_for_a_video_watched_to_the_end(bool crate)
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6, crate);
        TapAndTurn(level, gift);
        // Read before the click, while the choice is still open, to compare with the car
        // afterwards.
        var better = View.hightCarLevel;

        level.Click("giftCard1");
        level.Step(OpenFrames);

        // Order matters here: the log entry comes first and the video request is the last call.
        Assert.Equal(["commonLog box_video ", "newShowAd 4 -1"], level.Sdk.Calls.TakeLast(2));
        Assert.False(View.IsOpen);
        Assert.False(gift.IsGiftWrapped);
        Assert.Equal(better, gift.CarLevel);
        // Raising the level must also swap the visible model and the level picture on the parking
        // spot, not just the number.
        Assert.Same(gift.GetDragModel(better), gift.currentDragModel);
        Assert.True(gift.currentDragModel!.ActiveSelf);
        Assert.Equal(level.Game.GetLevelSprite(better), gift.CurrParkingSpot!.currentLevelSprite!.Art);
    }

    [Fact]
    public void A_video_closed_early_closes_the_choice_and_leaves_the_gift_wrapped_for_another_tap()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);
        // Must be set before the card is clicked, because the SDK replies to the request on its
        // own.
        level.Sdk.Answer = Closed;
        TapAndTurn(level, gift);

        level.Click("giftCard1");
        level.Step(OpenFrames);

        Assert.False(View.IsOpen);
        Assert.True(gift.IsGiftWrapped);
        Assert.Equal(GiftLevel, gift.CarLevel);

        Tap(level, gift);
        Assert.True(View.IsOpen);
        Assert.Equal(CardState.Back, View.mCardState);
        Assert.False(View.list[0].mFront!.ActiveSelf);
    }

    [Fact]
    public void A_late_video_result_never_raises_a_gift_already_opened_from_its_own_card()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);
        // With a silent SDK the request stays open, so the choice can be closed and the gift
        // opened from its own card before the result comes in.
        level.Sdk.Silent = true;
        TapAndTurn(level, gift);
        level.Click("giftCard1");
        Assert.True(level.IsShown("giftVideoStatus"));
        View.CloseFromKeyboard();
        level.Step(PopupTestKit.Settle);

        TapAndTurn(level, gift, 1);
        var mine = View.firstNum;
        level.Click("giftCard" + mine);
        // The result arrives before the unwrapping frames are stepped. It belongs to the abandoned
        // request, so the gift must keep level 1.
        Answer(level, Watched);
        level.Step(OpenFrames);

        Assert.False(gift.IsGiftWrapped);
        Assert.Equal(GiftLevel, gift.CarLevel);
    }

    [Fact]
    public void A_video_result_after_the_level_was_left_touches_nothing_gone()
    {
        using var level = new LevelFixture();
        var gift = PlaceGift(level, 6);
        level.Sdk.Silent = true;
        TapAndTurn(level, gift);
        level.Click("giftCard1");

        // The scene is replaced while a video is pending, so the result reaches a handler whose
        // gift and view belong to the level that was left. A "failed:" log line would betray an
        // exception there.
        level.World.Scenes.Load(LapLot.Scenes.GameScenes.FirstScene);
        level.Step();
        Answer(level, Watched);
        level.Step(OpenFrames);

        Assert.DoesNotContain(level.Log.Lines, l => l.Message.Contains("failed:", StringComparison.Ordinal));
        Assert.False(level.Game.UIIsOpen);
    }
}
