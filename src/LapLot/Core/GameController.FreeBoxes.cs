using System.Numerics;
using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Core;

/// <summary>
/// The three timed free reward boxes of the main screen, from player level 3 on: box 0 is free, boxes 1 and 2
/// pay after a video in the free-coin popup. A box cycles ready → offered (the largest ready box is the one
/// shown) → collected (the popup restarts its rest and sets <see cref="currentID"/>) → resting → ready.
/// </summary>
/// <remarks>
/// The rests count frame time, never the clock, so a clock set forward gives no box early. Nothing here is
/// saved: every scene start makes all three ready on the first counted frame.
/// </remarks>
public sealed partial class GameController
{
    public const int FreeBoxCount = 3;

    /// <summary>The preference that marks box 0 as collected once; until then it pays a first-time bonus.</summary>
    public const string FirstBoxKey = "firstBox_0";

    public const long FirstBoxBonus = 10_000;
    public const long VideoBoxBonus = 10_000;

    /// <summary>Seconds each box rests after it paid, by box id.</summary>
    public static readonly float[] FreeBoxRestSeconds = [60, 120, 180];

    /// <summary>Each box pays the buy button's price times 2 times this, by box id.</summary>
    static readonly int[] FreeBoxPriceFactors = [7, 14, 28];

    /// <summary>The player level from which the boxes are offered.</summary>
    public const int FreeBoxFirstPlayerLevel = 3;

    // The three box buttons on the main screen, index = box id; set by the scene.
    public SceneObject?[] boxButton = [];
    public bool canEarn_0;
    public bool canEarn_1;
    public bool canEarn_2;
    public float currentTimer_0;
    public float currentTimer_1;
    public float currentTimer_2;

    /// <summary>Ready boxes as counted by the steps below; kept for the screens, no decision reads it.</summary>
    public int currentShowButtonCount;

    /// <summary>The box the popup has just paid, or −1; the next frame hides its button.</summary>
    public int currentID = -1;
    public Art[] freeBoxSprites = [];
    public Vector2[] pos = [];

    /// <summary>
    /// What box <paramref name="id"/> offers now. Counted in 64 bits: the 32-bit product of the price overflows
    /// once the buy button costs about 38 million.
    /// </summary>
    public Value FreeBoxAmount(int id)
    {
        if (id < 0 || id >= FreeBoxCount)
            return 0;
        var bonus = id != 0 ? VideoBoxBonus : World.Services.Preferences.HasKey(FirstBoxKey) ? 0 : FirstBoxBonus;
        if (nowCarPriceBeyondWhole)
            return (nowCarPriceAmount * (Value)(2.0 * FreeBoxPriceFactors[id])) + (Value)(double)bonus;
        return (Value)(double)(((long)nowCarPrice * 2 * FreeBoxPriceFactors[id]) + bonus);
    }

    public bool CanEarn(int id) => id switch
    {
        0 => canEarn_0,
        1 => canEarn_1,
        2 => canEarn_2,
        _ => false,
    };

    public float CurrentTimer(int id) => id switch
    {
        0 => currentTimer_0,
        1 => currentTimer_1,
        2 => currentTimer_2,
        _ => 0,
    };

    /// <summary>What the popup writes once box <paramref name="id"/> has paid: its rest starts and its button goes next frame.</summary>
    public void RestartFreeBox(int id)
    {
        switch (id)
        {
            case 0:
                currentTimer_0 = FreeBoxRestSeconds[0];
                canEarn_0 = false;
                break;
            case 1:
                currentTimer_1 = FreeBoxRestSeconds[1];
                canEarn_1 = false;
                break;
            case 2:
                currentTimer_2 = FreeBoxRestSeconds[2];
                canEarn_2 = false;
                break;
            default:
                Log.Warning($"No free box {id}; nothing was restarted.");
                return;
        }
        currentID = id;
    }

    public void OnClickEveryWard_0(int id) => OfferFreeBox(id);

    public void OnClickEveryWard_1(int id) => OfferFreeBox(id);

    public void OnClickEveryWard_2(int id) => OfferFreeBox(id);

    void OfferFreeBox(int id)
    {
        if (FreeCoinOffer.Find() is not { } popup)
        {
            Log.Error($"No free-coin popup in the scene; free box {id} cannot be opened.");
            return;
        }
        popup.ShowFreeCoin(FreeBoxAmount(id), id);
    }

    public void UpdateFreeAwadTime_0() => CountRest(ref canEarn_0, ref currentTimer_0);

    public void UpdateFreeAwadTime_1() => CountRest(ref canEarn_1, ref currentTimer_1);

    public void UpdateFreeAwadTime_2() => CountRest(ref canEarn_2, ref currentTimer_2);

    /// <summary>Shows only the largest ready box; with none ready the buttons stay as they are.</summary>
    public void UpdateBoxActive()
    {
        if (canEarn_2)
            ShowOnlyBoxButton(2);
        else if (canEarn_1)
            ShowOnlyBoxButton(1);
        else if (canEarn_0)
            ShowOnlyBoxButton(0);
    }

    /// <summary>Hides the button of the box just collected.</summary>
    public void UpdateBoxState()
    {
        if (currentID is < 0 or >= FreeBoxCount)
            return;
        if (currentID < boxButton.Length)
            boxButton[currentID]?.SetActive(false);
        currentShowButtonCount--;
        currentID = -1;
    }

    void UpdateFreeBoxes()
    {
        if (!TutorialController.IsActive && currLevel >= FreeBoxFirstPlayerLevel)
        {
            UpdateFreeAwadTime_0();
            UpdateFreeAwadTime_1();
            UpdateFreeAwadTime_2();
            UpdateBoxActive();
        }
        UpdateBoxState();
    }

    void CountRest(ref bool ready, ref float timer)
    {
        if (ready)
            return;
        if (timer > 0)
        {
            timer -= World.Time.DeltaTime;
            return;
        }
        ready = true;
        currentShowButtonCount++;
    }

    void ShowOnlyBoxButton(int id)
    {
        for (var i = 0; i < boxButton.Length; i++)
        {
            if (boxButton[i] is { } button && button.ActiveSelf != (i == id))
                button.SetActive(i == id);
        }
    }
}
