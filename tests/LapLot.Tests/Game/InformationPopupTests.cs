/*
 * Steps a loaded level frame by frame and checks the message popup's text, sound, opacity, scale
 * and position. Each test builds a LevelFixture first, because the popup is reached through a
 * static Instance that the tests expect the level to have set. Time moves only through Step, so
 * frame counts place each check just before or after a change. The shared "World" collection keeps
 * these tests from running in parallel with others in it.
 */
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>At 60 frames a second the message shows for 45 frames and fades for 15 more.</summary>
[Collection("World")]
public sealed class InformationPopupTests
{
    const int ShowFrames = 45;
    const int FadeFrames = 15;

    static InformationPopupController Popup => InformationPopupController.Instance!;

    static float Alpha => Popup.group!.Alpha;

    [Fact]
    public void A_message_shows_for_three_quarters_of_a_second_then_fades_out()
    {
        using var level = new LevelFixture();
        Assert.False(Popup.IsActive);
        Assert.Equal(0f, Alpha);

        Popup.ShowNotification("No more space");

        Assert.True(Popup.IsActive);
        Assert.Equal("No more space", level.TextOf("notificationText"));
        Assert.Equal(" ", level.TextOf("cantSellMessage"));
        Assert.Equal(SoundNames.Cancel, level.Sounds.Played[^1]);
        Assert.False(level.Game.UIIsOpen);
        // Frame 44, one short of the limit, so the message must still be fully opaque and at full
        // size.
        level.Step(ShowFrames - 1);
        Assert.Equal(1f, Alpha);
        Assert.Equal(1f, Popup.SceneObject.LocalScale.X, 4);

        // Frame 46 is one past the 45 of the showing.
        level.Step(2);
        Assert.True(Alpha < 1f, "the fade starts 0.75 s after the message");
        Assert.True(Popup.IsActive);

        // 46 + 12 = 58 frames, still active; two more make 60, where the popup must be gone.
        level.Step(FadeFrames - 3);
        Assert.True(Popup.IsActive);
        level.Step(2);
        Assert.False(Popup.IsActive);
        Assert.Equal(0f, Alpha);
    }

    /// <summary>
    /// 30 frames lands inside the first showing, 50 lands five frames into its fade.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    public void A_second_message_restarts_the_whole_showing(int framesBetween)
    {
        using var level = new LevelFixture();
        Popup.ShowNotification("No more space");
        level.Step(framesBetween);

        Popup.ShowNotification("No room on the track");
        Assert.Equal("No room on the track", level.TextOf("notificationText"));

        // Without a restart the first message would be gone by now: 30 + 44 = 74 frames, past its
        // 60.
        level.Step(ShowFrames - 1);
        Assert.True(Popup.IsActive);
        Assert.Equal(1f, Alpha);
        level.Step(2);
        Assert.True(Alpha < 1f);
        level.Step(FadeFrames);
        Assert.False(Popup.IsActive);
        Assert.Equal(2, level.Sounds.Played.Count(s => s == SoundNames.Cancel));
    }

    [Fact]
    public void A_message_pops_in_from_nothing()
    {
        using var level = new LevelFixture();
        // Moved away first, so that the reset to zero below proves something.
        Popup.SceneObject.LocalPosition = new System.Numerics.Vector3(30, 40, 0);

        Popup.ShowNotification("No more space");

        Assert.Equal(System.Numerics.Vector3.Zero, Popup.SceneObject.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, Popup.SceneObject.LocalScale);
        Assert.Equal(0f, Alpha);
        level.Step(FadeFrames + 1);
        Assert.Equal(System.Numerics.Vector3.One, Popup.SceneObject.LocalScale);
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void Terms_are_shown_in_the_current_language_and_an_empty_term_shows_nothing()
    {
        using var level = new LevelFixture();
        var localisation = (TermLocalisation)level.Services.Localisation;
        localisation.Add("Chinese", "No more space", "没有空位了");
        localisation.SetLanguage("Chinese", "zh");

        Popup.ShowNotification("No more space");
        Assert.Equal("没有空位了", level.TextOf("notificationText"));

        // An empty term must replace the earlier text, not leave it standing.
        Popup.ShowNotification(string.Empty);
        Assert.Equal(string.Empty, level.TextOf("notificationText"));
        Assert.Equal(" ", level.TextOf("cantSellMessage"));
    }
}
