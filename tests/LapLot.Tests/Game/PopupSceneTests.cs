/*
 * Checks what the unlock, upgrade and level popups have in common within the built scene: they
 * start hidden, their objects can be found by name, they block touches to the lot, and they close
 * the same way by button and by keyboard. Open shows a popup of the given kind through its static
 * controller and waits for its animation, returning it as an IPopup. CloseControl names the
 * matching button, so one test body can serve all the kinds listed in Kinds.
 */
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PopupSceneTests
{
    /// <summary>
    /// Feeds the theories below. A new kind needs its own case in Open and CloseControl, since both
    /// treat an unknown name as the level popup.
    /// </summary>
    public static TheoryData<string> Kinds => ["unlock", "upgrade", "level"];

    static IPopup Open(LevelFixture level, string kind)
    {
        IPopup popup;
        switch (kind)
        {
            case "unlock":
                // The unlock popup takes two calls: the first opens it with a picture, the second
                // selects the display for that car level.
                UnlockPopupController.Instance!.ShowUnlockObject(level.Game.GetIsoSprite(2), false, false, false);
                UnlockPopupController.Instance.ShowUnlockObjectAnimation(2);
                popup = UnlockPopupController.Instance;
                break;
            case "upgrade":
                UpgradeCarPopup.Instance!.ShowUpgradeCar(level.Game.GetTopSprite(0));
                popup = UpgradeCarPopup.Instance;
                break;
            default:
                LevelPopupController.Instance!.ShowLevelPopup();
                popup = LevelPopupController.Instance;
                break;
        }
        // Waits out the opening animation, so callers start from a popup that is fully open.
        level.Step(PopupTestKit.Settle);
        return popup;
    }

    static string CloseControl(string kind) => kind switch
    {
        "unlock" => "unlockCloseButton",
        "upgrade" => "upgradeCloseButton",
        _ => "levelPopupButton",
    };

    [Fact]
    public void The_popups_start_hidden_and_none_is_open()
    {
        using var level = new LevelFixture();

        foreach (var window in new[] { "unlockWindow", "upgradeWindow", "levelWindow" })
            Assert.False(level.IsShown(window));
        Assert.False(UnlockPopupController.Instance!.IsOpen);
        Assert.False(UpgradeCarPopup.Instance!.IsOpen);
        Assert.False(LevelPopupController.Instance!.IsOpen);
        Assert.Empty(GameStateReport.OpenPopups(level.World));
        Assert.False(level.Game.UIIsOpen);
    }

    /// <summary>
    /// The second value says whether the object must carry a Button. The windows are hidden at this
    /// point, so the search has to reach inactive objects as well.
    /// </summary>
    [Theory]
    [InlineData("unlockCloseButton", true)]
    [InlineData("upgradeCloseButton", true)]
    [InlineData("rewardVidBtn", true)]
    [InlineData("levelPopupButton", true)]
    [InlineData("unlockedObject", false)]
    [InlineData("postCardObject", false)]
    [InlineData("dragonUnlockShow", false)]
    [InlineData("specialCarUnlockShow", false)]
    [InlineData("upgrade", false)]
    [InlineData("upgradeComplete", false)]
    [InlineData("currentCar", false)]
    [InlineData("upgradedCar", false)]
    [InlineData("currencyValue", false)]
    [InlineData("unlockRaceSpot", false)]
    [InlineData("unlockParkingSpot", false)]
    [InlineData("unlockCurrencyReward", false)]
    public void Scripts_find_the_popup_objects_by_their_field_names(string name, bool isButton)
    {
        using var level = new LevelFixture();

        var o = level.World.Find(name);

        Assert.NotNull(o);
        Assert.Equal(isButton, o.GetComponent<Button>() is not null);
    }

    [Fact]
    public void There_is_one_display_per_car_level_and_per_special_car()
    {
        using var level = new LevelFixture();

        // Displays are matched to levels by position, so a catalogue that grows without a new
        // display would make this count fail.
        Assert.Equal(level.Game.CarLevelCount, UnlockPopupController.Instance!.dragonUnlockShow!.ChildCount);
        Assert.Equal(level.Game.SpecialCarLevelCount, UnlockPopupController.Instance.specialCarUnlockShow!.ChildCount);
        Assert.All(UnlockPopupController.Instance.dragonUnlockShow.Children, d => Assert.False(d.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Escape_closes_a_popup_exactly_as_its_close_control_does(string kind)
    {
        using var level = new LevelFixture();

        var popup = Open(level, kind);
        Assert.True(popup.IsOpen);
        level.Click(CloseControl(kind));
        // Captured straight after the click, before the closing animation has run: the popup must
        // already be gone from the open state, the UI flag and the report.
        var byButton = (popup.IsOpen, level.Game.UIIsOpen, level.LastSound(), GameStateReport.OpenPopups(level.World).Count);
        level.Step(PopupTestKit.Settle);

        // The same popup is opened a second time in the same level, so this also shows that it can
        // be reused after closing.
        Open(level, kind);
        popup.CloseFromKeyboard();
        level.Step();
        var byKey = (popup.IsOpen, level.Game.UIIsOpen, level.LastSound(), GameStateReport.OpenPopups(level.World).Count);

        // The button's result is compared with fixed values first. Comparing the two results alone
        // would let both be wrong in the same way.
        Assert.Equal((false, false, SoundNames.Button, 0), byButton);
        Assert.Equal(byButton, byKey);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_open_popup_takes_the_touches_meant_for_the_lot_and_gives_them_back_when_closed(string kind)
    {
        using var level = new LevelFixture();
        var popup = Open(level, kind);
        // The position lies over the lot's buy button, which the popup's backdrop must cover.
        var buy = level.CanvasCentre(level.Object("buyButton"));

        // The backdrop's name is built from the kind, for example "unlockBackdrop".
        Assert.Equal(kind + "Backdrop", level.World.HitTest(buy)?.Name);
        level.Click("buyButton");
        Assert.Equal(0, level.Game.GetTotalCarsBought());

        popup.CloseFromKeyboard();
        // No frames are stepped for the closing animation, so the backdrop has to let touches
        // through as soon as the popup closes.
        level.Click("buyButton");
        Assert.Equal(1, level.Game.GetTotalCarsBought());
    }
}
