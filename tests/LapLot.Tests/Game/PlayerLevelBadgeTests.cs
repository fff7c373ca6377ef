using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PlayerLevelBadgeTests
{
    /// <summary>The digits the badge draws, left to right: every shown digit picture under it.</summary>
    internal static string DrawnDigits(LevelFixture level)
    {
        var badge = level.Object("levelImage");
        var digits = badge.Children
            .Select(c => c.GetComponent<Image>())
            .Where(i => i is { IsActiveAndEnabled: true } && i.Art.Kind == ArtKinds.Digit && i.Color.A > 0f)
            .OrderBy(i => i!.SceneObject.LocalPosition.X)
            .Select(i => (char)('0' + i!.Art.Variant));
        return string.Concat(digits);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(99)]
    public void The_badge_draws_the_player_level_and_nothing_else(int playerLevel)
    {
        using var level = new LevelFixture();

        level.Game.CurrLevel = playerLevel;

        Assert.Equal(playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), DrawnDigits(level));
    }

    [Fact]
    public void Going_back_below_ten_hides_the_tens_digit_again()
    {
        using var level = new LevelFixture();
        level.Game.CurrLevel = 23;
        level.Game.CurrLevel = 4;
        Assert.Equal("4", DrawnDigits(level));
    }
}
