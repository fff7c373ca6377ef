using System.Numerics;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>The first-run tutorial played as a new player does, a step at a time, in a fixture that asked for it.</summary>
internal static class TutorialPlay
{
    public static TutorialController Tutorial => TutorialController.Instance ?? throw new InvalidOperationException("No tutorial");

    /// <summary>Shows or hides the tutorial's object, which is what makes it count as running, at whatever stage it is.</summary>
    public static void ShowTutorial(bool shown) => Tutorial.SceneObject.SetActive(shown);

    public static Vector2 StartLine(this LevelFixture level) => level.CanvasCentre(level.World.Find("raceStartObject")!);

    /// <summary>Buys the two cars of the first step; the tutorial is at its merge step after it.</summary>
    public static void BuyTwoCars(this LevelFixture level)
    {
        level.Click("buyButton");
        level.Click("buyButton");
        // The cars fly from the button to their spots.
        level.Step(60);
    }

    /// <summary>Drags the car bought second onto the first and closes the unlock popup that greets the new level.</summary>
    public static void MergeTheCars(this LevelFixture level)
    {
        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(40);
        UnlockPopupController.Instance?.HideUnlockPopup();
        level.Step(PopupTestKit.Settle);
    }

    public static void SendCarRacing(this LevelFixture level)
    {
        level.Drag(level.SpotCentre(0), level.StartLine());
        level.Step();
    }

    /// <summary>Steps until the racing car has paid its first lap (bounded: a lap takes a few seconds).</summary>
    public static void WaitForFirstLap(this LevelFixture level)
    {
        for (var i = 0; i < 60 * 20 && LapsPaid() == 0; i++)
            level.Step();
        Assert.True(LapsPaid() > 0, "no lap paid in 20 s");
    }

    static int LapsPaid() => LapLot.Lot.RaceController.Instance?.LapsPaid ?? 0;

    /// <summary>Spins the wheel once from its stock, waits for it to land, collects the prize and closes the wheel, all by its buttons.</summary>
    public static void CollectAWheelPrize(this LevelFixture level)
    {
        level.Click("wheelButton");
        level.Step(PopupTestKit.Settle);
        var wheel = LapLot.Rewards.DoubleSpinner.Instance!;
        level.Click("SpinButton");
        for (var i = 0; i < 60 * 30 && wheel.WaitingForSpinResult; i++)
            level.Step();
        Assert.False(wheel.WaitingForSpinResult, "the spin never landed");
        level.Click("CollectButton");
        level.Step(PopupTestKit.Settle);
        if (wheel.IsOpen)
            wheel.CloseFromKeyboard();
        level.Step(PopupTestKit.Settle);
    }

    /// <summary>A tutorial fixture played up to the start of <paramref name="stage"/>.</summary>
    public static LevelFixture AtStage(TutorialStage stage)
    {
        var level = new LevelFixture(tutorial: true);
        try
        {
            if (stage >= TutorialStage.Merge)
                level.BuyTwoCars();
            if (stage >= TutorialStage.Race)
                level.MergeTheCars();
            if (stage >= TutorialStage.Recall)
            {
                level.SendCarRacing();
                level.WaitForFirstLap();
                level.Step();
            }
            Assert.Equal(stage, TutorialController.Stage);
            return level;
        }
        catch
        {
            level.Dispose();
            throw;
        }
    }
}
