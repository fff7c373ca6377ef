using System.Numerics;

namespace LapLot.Scenes;

/// <summary>
/// Where the controls beside the track stand, in canvas units: in the columns of grass left and right of it,
/// clear of the road (cars drive under nothing the player has to press) and above the lot. The bigger buttons
/// take the corners, where the grass widens outside the bends.
/// </summary>
public static class SideControls
{
    /// <summary>The boost button, top left; its countdown hangs under it.</summary>
    public static readonly Vector2 BoostAt = new(82, 300);
    public static readonly Vector2 BoostSize = new(140, 140);
    public static readonly Vector2 BoostCountdownAt = BoostAt + new Vector2(0, 100);
    public static readonly Vector2 BoostCountdownSize = new(130, 60);

    /// <summary>The daily challenges' entry, left, level with the middle of the bend.</summary>
    public static readonly Vector2 DailyAt = new(62, 530);
    public static readonly Vector2 DailySize = new(112, 112);

    /// <summary>The free box, bottom left.</summary>
    public static readonly Vector2 BoxAt = new(82, 760);
    public static readonly Vector2 BoxSize = new(140, 140);

    /// <summary>The purchase shop's gem, top right, under the prize wheel.</summary>
    public static readonly Vector2 GemAt = new(1000, 300);
    public static readonly Vector2 GemSize = new(120, 120);

    /// <summary>The top of the column of area buttons, right, level with the middle of the bend.</summary>
    public static readonly Vector2 AreaColumnTop = new(1016, 530);

    /// <summary>The testers' tuning button, bottom right.</summary>
    public static readonly Vector2 TuneAt = new(995, 790);
}
