using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;

namespace LapLot.Core;

public sealed partial class GameController
{
    /// <summary>How fast the experience bars follow their target: the fraction per second of the gap.</summary>
    public const float LevelBarRate = 2.5f;

    public Art[] showlevelSprite = [.. Enumerable.Range(0, 10).Select(d => new Art(ArtKinds.Digit, d))];

    /// <summary>Experience within the current level; reaching the threshold gains one level (at most one per assignment).</summary>
    public int CurrExp
    {
        get => currExp;
        set
        {
            currExp = value;
            if (value >= ExperienceToLeave(currLevel))
            {
                CurrLevel = currLevel + 1;
                currExp = 0;
                TevraSDK.commonLog("player_level", "player_level=" + currLevel);
            }
        }
    }

    /// <summary>The player level. Once loading is done, each new level opens a spot and a track place.</summary>
    public int CurrLevel
    {
        get => currLevel;
        set
        {
            currLevel = value;
            if (levelIndicator is not null)
                levelIndicator.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetCurrentLevel();
            if (DataController.Instance is not { DoneLoading: true } && ZintraTest.Instance is null)
                return;
            ParkingController.Instance?.UnlockParkingSpot();
            if (RaceController.Instance is { } track)
                track.MaxCarsOnTrack = track.MaxCarsOnTrack + 1;
            Screens.LevelPopupController.Instance?.ShowLevelPopup();
            if (value is 5 or 10)
                World.Services.Publisher.TrackEvent("Level" + value);
        }
    }

    /// <summary>Experience needed to leave player level <paramref name="level"/>: 5 × 1.25^(level − 1), in single precision.</summary>
    public static float ExperienceToLeave(int level) => 5f * MathF.Pow(1.25f, level - 1);

    /// <summary>Redraws the two-digit level badge.</summary>
    public void SetCurrentLevel()
    {
        if (levelImage is null || !FindBadgeDigits(levelImage.SceneObject, out var tens, out var units))
            return;
        var shown = Math.Clamp(currLevel, 0, 99);
        units.Art = showlevelSprite[shown % 10];
        tens.Enabled = shown >= 10;
        tens.Art = showlevelSprite[shown / 10];
        // One digit sits in the middle of the badge; two share it.
        units.SceneObject.LocalPosition = units.SceneObject.LocalPosition with { X = shown >= 10 ? 24 : 0 };
    }

    /// <summary>
    /// The badge's two digit pictures, tens first, found by what they draw: the badge also holds the
    /// level text and may hold decoration, so a child's position says nothing about what it is.
    /// </summary>
    static bool FindBadgeDigits(SceneObject badge, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Image? tens, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Image? units)
    {
        tens = null;
        units = null;
        for (var i = 0; i < badge.ChildCount; i++)
        {
            if (badge.GetChild(i).GetComponent<Image>() is not { Art.Kind: ArtKinds.Digit } digit)
                continue;
            if (tens is null)
                tens = digit;
            else
            {
                units = digit;
                return true;
            }
        }
        return false;
    }

    void UpdateLevelBars()
    {
        if (levelProgressBar is null)
            return;
        var target = currExp / ExperienceToLeave(currLevel);
        var f = World.Time.DeltaTime * LevelBarRate;
        levelProgressBar.Value = levelProgressBar.Value + ((target - levelProgressBar.Value) * f);
        if (levelProgressBar2 is not null)
        {
            levelProgressBar2.Value = levelProgressBar.Value + ((target - levelProgressBar.Value) * f);
            levelProgressBar.Value = Math.Clamp(levelProgressBar.Value, 0f, 1f);
            levelProgressBar2.Value = levelProgressBar.Value;
        }
    }
}
