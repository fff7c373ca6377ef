using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PlayerLevelBadgeTests
{
    /// <summary>
    /// What the badge shows, in child order: every visible text under it and the digit any digit picture draws.
    /// The level must be there once, whole, and nothing beside it.
    /// </summary>
    internal static string DrawnDigits(LevelFixture level)
    {
        var badge = level.Object("levelImage");
        var shown = badge.Children
            .Where(c => c.ActiveInHierarchy)
            .SelectMany(c => c.Components)
            .Select(c => c switch
            {
                Text { IsActiveAndEnabled: true } t when t.Color.A > 0f => t.Value,
                Image { IsActiveAndEnabled: true } i when i.Art.Kind == ArtKinds.Digit && i.Color.A > 0f => ((char)('0' + i.Art.Variant)).ToString(),
                _ => string.Empty,
            });
        return string.Concat(shown);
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
