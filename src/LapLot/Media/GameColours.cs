using LapLot.Engine;

namespace LapLot.Media;

/// <summary>The few colours that both the scene builders and the screens' own code paint with.</summary>
public static class GameColours
{
    /// <summary>Dark text on light panels.</summary>
    public static readonly Rgba Ink = Rgba.FromHex("#2B2D42");

    /// <summary>Light text on buttons and dark panels.</summary>
    public static readonly Rgba Cream = Rgba.FromHex("#FFF8E7");

    public static readonly Rgba Gold = Rgba.FromHex("#FFC93C");
}
