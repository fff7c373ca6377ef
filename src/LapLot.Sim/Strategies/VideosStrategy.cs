using LapLot.Core;
using LapLot.Monetisation;

namespace LapLot.Sim.Strategies;

/// <summary>The greedy player who also watches every video offered: the boost, the paid boxes, doubled idle earnings, upgrades, free cars and the better gift.</summary>
public sealed class VideosStrategy : GreedyStrategy
{
    /// <summary>Under this many seconds of boost left, another video adds to it (the button turns orange).</summary>
    const float ExtendBelowSeconds = 150;

    public override string Name => "videos";

    public override bool WatchesVideo() => true;

    protected override bool TakeVideoOffers(SimDevice device, GameController game)
    {
        if (RV_AdController.Instance is { IsDestroyed: false } videos && videos.World == device.World
            && (!videos.HypermodeRunning || videos.currHypermodeDuration < ExtendBelowSeconds)
            && device.Click("hypermodeButton"))
        {
            return true;
        }
        return device.Click("boxButton1") || device.Click("boxButton2");
    }

    protected override string? PopupChoice(SimDevice device, string popup) => popup switch
    {
        "IdleEarningsPopup" => "rewardedVideoBtn",
        "UpgradeCarPopup" => "rewardVidBtn",
        "FreeCarPopup" => "freeCarVidBtn",
        "FreeCoinPopup" => "freeCoinVidBtn",
        // The own card turns first; the better one, for a video, is the second.
        "GiftCarSelectView" => SimScreen.IsShown(device.World, "giftCardLevel1") ? "giftCard1" : "giftCard0",
        _ => base.PopupChoice(device, popup),
    };
}
