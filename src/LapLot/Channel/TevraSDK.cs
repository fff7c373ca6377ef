using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Channel;

/// <summary>
/// The only way the game talks to the store channel's SDK: rewarded videos, payments and log events.
/// Answers come back later as messages to the scene objects "AdVedioCallBack" and "PayCallback".
/// Where the platform has no channel SDK every call logs its line and returns the empty result.
/// </summary>
/// <remarks>
/// Each call leaves a trace line naming it. A trace, not a fault: it is logged at the lowest level, so that a
/// log read for errors shows none where every call went as it should.
/// </remarks>
public static class TevraSDK
{
    public const string AdHandlerName = "AdVedioCallBack";
    public const string PayHandlerName = "PayCallback";

    /// <summary>The SDK of the running world, taken on the first call and kept while that world lives.</summary>
    internal static IChannelSdk? mAdClass => GameState.CurrentOrNone?.channelSdk;

    /// <summary>Starts the SDK of <paramref name="world"/>, the running one; its answers come back through that world's messages.</summary>
    public static void initSdk(World world)
    {
        Log.Info("initSdk()");
        if (world != World.Current)
            Log.Warning("The channel SDK was started for a world that is not the running one.");
        if (!TryGetSdk(out var sdk))
            return;
        Log.Info("init ad");
        Log.Info("init ad curActivity");
        sdk.Init(world);
        sdk.SetHandleName(AdHandlerName);
        Log.Info("init ad setHandleName");
        Log.Info("init pay");
        sdk.OnCreate();
        Log.Info("init pay curActivity");
        sdk.SetHandleName(PayHandlerName);
        Log.Info("init pay setHandleName");
    }

    public static void newShowAd(int position, int level)
    {
        Log.Info("showAd()" + position);
        if (TryGetSdk(out var sdk))
            sdk.NewShowAd(position, level);
    }

    public static void doCharge(string productId)
    {
        Log.Info("doCharge()" + productId);
        if (TryGetSdk(out var sdk))
            sdk.DoChargeForString(productId);
    }

    public static void commonLog(string logName, string parameters)
    {
        Log.Info("commonLog()");
        if (TryGetSdk(out var sdk))
            sdk.CommonLog(logName, parameters);
    }

    static bool TryGetSdk(out IChannelSdk sdk)
    {
        sdk = null!;
        // The SDK is the one the world was given: the channel's own on its phone, the stand-in on a desktop or in a
        // test; a world given none is on a platform without the channel.
        if (World.Current is not { } world)
            return false;
        var state = GameState.Current;
        state.channelSdk ??= world.Services.ChannelSdk;
        sdk = state.channelSdk!;
        return state.channelSdk is not null;
    }
}
