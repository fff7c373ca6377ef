using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>Shared steps of the popup tests.</summary>
internal static class PopupTestKit
{
    /// <summary>Frames for an opening or closing animation to finish (half a second).</summary>
    public const int Settle = 30;

    public static int Frames(double seconds) => (int)Math.Round(seconds * 60);

    public static SceneObject Object(this LevelFixture level, string name) =>
        level.World.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"");

    public static bool IsShown(this LevelFixture level, string name) => level.Object(name).ActiveInHierarchy;

    public static string LastSound(this LevelFixture level) => level.Sounds.Played[^1];

    public static int Count(this LevelFixture level, string sound) => level.Sounds.Played.Count(s => s == sound);

    /// <summary>Opens one of the popups over the lot ("unlock", "upgrade", "level", "shop", "free car", "freecoin", "gift" or "idle") as the game does.</summary>
    public static IPopup OpenPopup(string kind)
    {
        switch (kind)
        {
            case "unlock":
                UnlockPopupController.Instance!.ShowUnlockObject(new Art(ArtKinds.Car, 2), false, false, false);
                return UnlockPopupController.Instance!;
            case "upgrade":
                UpgradeCarPopup.Instance!.ShowUpgradeCar(new Art(ArtKinds.Car, 0));
                return UpgradeCarPopup.Instance!;
            case "level":
                LevelPopupController.Instance!.ShowLevelPopup();
                return LevelPopupController.Instance!;
            case "shop":
                ShopPopupController.Instance!.ShowShop();
                return ShopPopupController.Instance!;
            case "free car":
                FreeCarPopup.Instance!.ShowFreeCar(0);
                return FreeCarPopup.Instance!;
            case "freecoin":
                FreeCoinPopup.Instance!.ShowFreeCoin(1000, 1);
                return FreeCoinPopup.Instance!;
            case "gift":
                var gc = GameController.Instance!;
                gc.CurrCurrency = 1e6;
                GiftCarSelectView.Instance!.OpenView(gc.SpawnNewCar(0, false, true, true)!);
                return GiftCarSelectView.Instance!;
            default:
                IdleEarningsPopupController.Instance!.ShowEarningsPopup((Value)100);
                return IdleEarningsPopupController.Instance!;
        }
    }
}

/// <summary>A foldout menu that records what the popups ask of it; installed in the running world, it goes with that world.</summary>
internal sealed class RecordingFoldout : IFoldout
{
    public RecordingFoldout() => FoldoutMenu.Instance = this;

    public int Deactivated { get; private set; }

    public int Activated { get; private set; }

    public void DeactivateFoldout() => Deactivated++;

    public void ActivateFoldout() => Activated++;
}
