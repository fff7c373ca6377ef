/*
 * Checks the level-up popup: what it announces, what it pays, and what happens when it closes. The
 * tests set Game.CurrLevel first, because ShowLevelPopup chooses its lines from that level, then
 * open the popup and read its texts and objects by name. Opening marks the game's UI as open and
 * plays a sound, and closing undoes the mark at once while the window takes some frames to
 * disappear. Popup reads the static instance, which belongs to the level the fixture has built.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Engine.Tweening;
using LapLot.Media;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PopupLevelTests
{
    static LevelPopupController Popup => LevelPopupController.Instance ?? throw new InvalidOperationException("No level popup");

    [Fact]
    public void Showing_opens_the_popup_over_the_lot_with_the_new_level()
    {
        using var level = new LevelFixture();
        // Has to follow the fixture, since its constructor installs it as the current foldout menu
        // of the world now running.
        var foldout = new RecordingFoldout();
        level.Game.CurrLevel = 4;

        Popup.ShowLevelPopup();
        level.Step(PopupTestKit.Settle);

        Assert.True(Popup.IsActive);
        Assert.True(level.Game.UIIsOpen);
        Assert.True(foldout.Deactivated >= 1);
        Assert.Equal(SoundNames.Unlock, level.LastSound());
        Assert.Contains("LevelPopup", GameStateReport.OpenPopups(level.World));
        Assert.Equal("Level up!", level.TextOf("levelTitle"));
        Assert.Equal("4", level.TextOf("levelPopupNumber"));
        Assert.Equal("+1 place on the track", level.TextOf("unlockRaceSpot"));
        Assert.Equal("+1 parking spot", level.TextOf("unlockParkingSpot"));

        level.Click("levelPopupButton");

        // The popup counts as closed right after the click. The window itself is checked after the
        // closing animation has had its 30 frames.
        Assert.False(Popup.IsActive);
        Assert.False(level.Game.UIIsOpen);
        Assert.Equal(SoundNames.Button, level.LastSound());
        Assert.True(foldout.Activated >= 1);
        level.Step(PopupTestKit.Settle);
        Assert.False(level.IsShown("levelWindow"));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: level 10 still brings a track place, 11 brings
    /// just the parking spot, 12 is the last to do so, and 13 is the first to pay money.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, false)]
    [InlineData(10, true, true, false)]
    [InlineData(11, false, true, false)]
    [InlineData(12, false, true, false)]
    [InlineData(13, false, false, true)]
    [InlineData(40, false, false, true)]
    public void What_the_level_brings_is_a_track_place_to_ten_a_spot_to_twelve_and_money_after(int playerLevel, bool trackPlace, bool parkingSpot, bool reward)
    {
        using var level = new LevelFixture();
        level.Game.CurrLevel = playerLevel;

        Popup.ShowLevelPopup();

        Assert.Equal(trackPlace, level.Object("unlockRaceSpot").ActiveSelf);
        Assert.Equal(parkingSpot, level.Object("unlockParkingSpot").ActiveSelf);
        Assert.Equal(reward, level.Object("unlockCurrencyReward").ActiveSelf);
        var shownLines = Popup.lines.Where(l => l!.ActiveSelf).Select(l => l!.LocalPosition.Y).ToArray();
        // Shown lines are stacked from linesTop without gaps for hidden ones. At level 13 the
        // money line is the sole one shown, so it moves up to linesTop.
        Assert.Equal(shownLines.Select((_, i) => Popup.linesTop + (i * Popup.lineSpacing)), shownLines);
    }

    /// <summary>
    /// The priced level is the highest unlocked level minus 4: 9 gives 5 and 4 gives 0. A highest
    /// level of 2 gives -2, which has no shop price to speak of, so the reward shown is 0.
    /// </summary>
    [Theory]
    [InlineData(9, 5)]
    [InlineData(4, 0)]
    [InlineData(2, -2)]
    public void The_reward_is_twice_the_shop_price_four_levels_below_the_highest_and_is_paid_in(int highest, int pricedLevel)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);
        // Level 13 is needed because lower levels bring no money line.
        level.Game.CurrLevel = 13;
        var reward = (Value)2 * level.Game.GetShopCarPrice(pricedLevel);
        // The payment goes into the pending currency, so the amount already waiting there is read
        // before the popup adds to it.
        var pendingBefore = LevelFixture.Amount(level.Game.CurrencyToAdd);

        Popup.ShowLevelPopup();

        Assert.Equal(reward.ValueString, level.TextOf("currencyValue"));
        Assert.Equal(pendingBefore + LevelFixture.Amount(reward), LevelFixture.Amount(level.Game.CurrencyToAdd), 6);
        if (pricedLevel < 0)
            Assert.Equal("0", level.TextOf("currencyValue"));
        else
            Assert.True(LevelFixture.Amount(reward) > 0);
    }

    [Theory]
    [InlineData(15, true, true)]
    [InlineData(16, true, false)]
    [InlineData(15, false, true)]
    public void Closing_points_at_the_spot_just_opened_up_to_level_fifteen(int playerLevel, bool withSign, bool pointed)
    {
        using var level = new LevelFixture();
        level.Game.CurrLevel = playerLevel;
        level.Lot.UnlockParkingSpot();
        var spot = level.Lot.LastUnlockedSpot!;
        var highlight = level.World.CreateObject("levelUpHighlight", spot.SceneObject).AddComponent<TweenAnimation>();
        // The highlight is found by its clip id on an object under the spot. The clip lasts a full
        // second, so it is still playing when checked one frame after closing.
        highlight.Add(new TweenClip { Id = LevelPopupController.SpotHighlightId, Property = AnimatedProperty.Scale, From = new Vector4(1.2f, 1.2f, 1, 0), To = Vector4.One, Duration = 1 });
        TweenAnimation? sign = null;
        if (withSign)
        {
            sign = level.World.CreateObject("parkingSign", spot.SceneObject).AddComponent<TweenAnimation>();
            sign.Add(new TweenClip { Id = "Appear", Property = AnimatedProperty.Scale, From = Vector4.Zero, To = Vector4.One, Duration = 1 });
            spot.parkingSign = sign;
        }
        else
        {
            // Without a sign, closing must still start the highlight and not fail.
            spot.parkingSign = null;
        }
        Popup.ShowLevelPopup();
        level.Step(PopupTestKit.Settle);

        Popup.HideLevelPopup();
        level.Step();

        Assert.Equal(pointed, highlight.IsPlaying(LevelPopupController.SpotHighlightId));
        if (sign is not null)
            Assert.Equal(pointed, sign.IsPlaying("Appear"));
    }

    [Fact]
    public void Closing_a_popup_that_is_not_open_changes_nothing()
    {
        using var level = new LevelFixture();
        // Set by hand, as if another screen were open. Hiding a popup that was not showing must
        // neither clear this flag nor play the button sound.
        level.Game.UIIsOpen = true;

        Popup.HideLevelPopup();

        Assert.True(level.Game.UIIsOpen);
        Assert.DoesNotContain(SoundNames.Button, level.Sounds.Played);
    }
}
