/*
 * Opens popups through PopupTestKit, closes them with CloseFromKeyboard and checks what each step
 * does to the lot, the sounds and the window. The first test runs one open and close cycle for
 * each row of Popups; the second overlaps two popups to show that the lot is released only by the
 * last close. RecordingFoldout counts how often the foldout is switched off and on, so a repeated
 * or missing call shows up as a wrong count.
 */
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

/// <summary>What every popup over the lot does alike when it opens and closes.</summary>
[Collection("World")]
public sealed class ModalPopupTests
{
    /// <summary>Each popup: how to open it, its window, its opening and closing sounds (none: null).</summary>
    public static TheoryData<string, string, string?, string?> Popups => new()
    {
        { "unlock", "unlockWindow", SoundNames.Unlock, SoundNames.Button },
        { "upgrade", "upgradeWindow", SoundNames.OpenGift, SoundNames.Button },
        { "level", "levelWindow", SoundNames.Unlock, SoundNames.Button },
        { "idle", "idleEarningsWindow", SoundNames.OpenGift, null },
        { "shop", "shopWindow", SoundNames.Button, SoundNames.Button },
        { "free car", "freeCarWindow", SoundNames.OpenGift, SoundNames.Button },
        { "freecoin", "freeCoinWindow", SoundNames.OpenGift, SoundNames.Button },
        { "gift", "giftWindow", null, null },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Every_popup_covers_the_lot_while_open_and_gives_it_back_when_closed(string kind, string window, string? openSound, string? closeSound)
    {
        using var level = new LevelFixture();
        var foldout = new RecordingFoldout();
        // Relies on the scene order: the backdrop has to be the window's first child.
        var backdrop = level.Object(window).GetChild(0).GetComponent<Image>()!;

        // Taken before opening, so that this index is the first sound the opening adds.
        var before = level.Sounds.Played.Count;
        var popup = PopupTestKit.OpenPopup(kind);
        level.Step(PopupTestKit.Settle);

        Assert.True(level.Game.UIIsOpen);
        // The first sound is the popup's own (the free-car offer then plays its car's); the gift choice has none.
        if (openSound is not null)
            Assert.Equal(openSound, level.Sounds.Played[before]);
        Assert.Equal((1, 0), (foldout.Deactivated, foldout.Activated));
        Assert.True(level.IsShown(window));
        Assert.True(backdrop.RaycastTarget);
        Assert.Equal([popup.PopupName], GameStateReport.OpenPopups(level.World));

        var sounds = level.Sounds.Played.Count;
        // The second close must do nothing: the counts below still allow one activation and at
        // most one closing sound.
        popup.CloseFromKeyboard();
        popup.CloseFromKeyboard();

        // No frame is stepped before these checks, so the close call itself must free the lot,
        // without waiting for the animation.
        Assert.False(popup.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        Assert.False(backdrop.RaycastTarget);
        Assert.Equal((1, 1), (foldout.Deactivated, foldout.Activated));
        Assert.Equal(closeSound is null ? [] : [closeSound], level.Sounds.Played.Skip(sounds));
        Assert.Empty(GameStateReport.OpenPopups(level.World));
        // The window stays while its closing animation plays, then leaves.
        level.Step();
        Assert.True(level.IsShown(window));
        level.Step(PopupTestKit.Settle);
        Assert.False(level.IsShown(window));
    }

    [Fact]
    public void With_two_popups_open_the_lot_stays_covered_until_the_last_one_closes()
    {
        using var level = new LevelFixture();
        var foldout = new RecordingFoldout();
        var levelUp = PopupTestKit.OpenPopup("level");
        var unlock = PopupTestKit.OpenPopup("unlock");
        level.Step(PopupTestKit.Settle);

        // Closes the popup opened last; the other still holds the lot, so the foldout must not
        // come back yet.
        unlock.CloseFromKeyboard();
        level.Step();

        Assert.True(levelUp.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        Assert.Equal(0, foldout.Activated);

        levelUp.CloseFromKeyboard();
        level.Step();

        Assert.False(level.Game.UIIsOpen);
        Assert.Equal(1, foldout.Activated);
    }
}
