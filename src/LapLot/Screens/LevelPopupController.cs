using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>
/// Announces a new player level and what it brought: a place on the track up to level 10, a parking
/// spot up to level 12, and from level 13 on a money reward instead.
/// </summary>
public sealed class LevelPopupController() : ModalPopup<LevelPopupController>("LevelPopup", "LevelUp", SoundNames.Unlock)
{
    public const string SpotHighlightId = "HighlightAfterLevelup";

    /// <summary>Above this player level the track is full (10 places) and no longer grows.</summary>
    public const int LastLevelWithTrackPlace = 10;

    /// <summary>Above this player level the lot is full and a reward is paid instead of a spot.</summary>
    public const int LastLevelWithParkingSpot = 12;

    /// <summary>Up to this player level closing the popup points at the spot just opened.</summary>
    public const int LastLevelWithSpotHighlight = 15;

    /// <summary>The reward is worth this many cars ...</summary>
    public const int RewardCars = 2;

    /// <summary>... of this many levels below the highest unlocked one, at the shop's price.</summary>
    public const int RewardLevelsBelowTop = 4;

    // Scene references.
    public SceneObject? unlockRaceSpot;
    public SceneObject? unlockParkingSpot;
    public SceneObject? unlockCurrencyReward;
    public Text? currencyValue;
    public Text? levelNumber;

    /// <summary>The lines of the popup from top to bottom, restacked from <see cref="linesTop"/> so hidden ones leave no gap.</summary>
    public SceneObject?[] lines = [];
    public float linesTop;
    public float lineSpacing = 110;

    public bool IsActive => IsOpen;

    /// <summary>Called by the game controller when the player gains a level once loading is done.</summary>
    public void ShowLevelPopup()
    {
        Open();
        var gc = GameController.Instance;
        if (gc is null)
            return;

        var playerLevel = gc.CurrLevel;
        if (levelNumber is not null)
            levelNumber.Value = playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (playerLevel > LastLevelWithTrackPlace)
            unlockRaceSpot?.SetActive(false);
        if (playerLevel > LastLevelWithParkingSpot)
        {
            unlockParkingSpot?.SetActive(false);
            unlockCurrencyReward?.SetActive(true);
        }
        if (unlockCurrencyReward is { ActiveSelf: true })
        {
            var reward = (Value)RewardCars * gc.GetShopCarPrice(gc.HighestCarLevelUnlock - RewardLevelsBelowTop);
            if (currencyValue is not null)
                currencyValue.Value = reward.ValueString;
            gc.CurrencyToAdd = gc.CurrencyToAdd + reward;
        }
        StackLines();
    }

    /// <summary>The popup's button.</summary>
    public void HideLevelPopup() => Close();

    /// <summary>Up to <see cref="LastLevelWithSpotHighlight"/> the popup points at the spot just opened.</summary>
    protected override void OnClosed()
    {
        var gc = GameController.Instance;
        if (gc is null || gc.CurrLevel > LastLevelWithSpotHighlight)
            return;
        if (ParkingController.Instance?.LastUnlockedSpot is { } spot)
        {
            TweenAnimation.RestartUnder(spot.SceneObject, SpotHighlightId);
            if (spot.parkingSign is { } sign)
            {
                foreach (var id in sign.Clips.Select(c => c.Id).Distinct())
                    sign.PlayForward(id);
            }
        }
    }

    void StackLines()
    {
        var y = linesTop;
        foreach (var line in lines)
        {
            if (line is not { ActiveSelf: true })
                continue;
            line.LocalPosition = line.LocalPosition with { Y = y };
            y += lineSpacing;
        }
    }
}
