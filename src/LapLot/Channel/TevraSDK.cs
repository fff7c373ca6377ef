using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Channel;

/// <summary>
/// The only way the game talks to the store channel's SDK: rewarded videos, payments and log events.
/// Answers come back later as messages to the scene objects "AdVedioCallBack" and "PayCallback".
/// Where the platform has no channel SDK every call logs its line and returns the empty result.
/// </summary>
public static class TevraSDK
{
    public const string AdHandlerName = "AdVedioCallBack";
    public const string PayHandlerName = "PayCallback";

    /// <summary>The SDK of the running world, taken on the first call and kept while that world lives.</summary>
    internal static IChannelSdk? mAdClass => GameState.CurrentOrNone?.channelSdk;

    /// <summary>Starts the SDK of <paramref name="world"/>, the running one; its answers come back through that world's messages.</summary>
    public static void initSdk(World world)
    {
        Log.Error("initSdk()");
        if (world != World.Current)
            Log.Warning("The channel SDK was started for a world that is not the running one.");
        if (!TryGetSdk(out var sdk))
            return;
        Log.Error("init ad");
        Log.Error("init ad curActivity");
        sdk.Init(world);
        sdk.SetHandleName(AdHandlerName);
        Log.Error("init ad setHandleName");
        Log.Error("init pay");
        sdk.OnCreate();
        Log.Error("init pay curActivity");
        sdk.SetHandleName(PayHandlerName);
        Log.Error("init pay setHandleName");
    }

    public static void newShowAd(int position, int level)
    {
        Log.Error("showAd()" + position);
        if (TryGetSdk(out var sdk))
            sdk.NewShowAd(position, level);
    }

    public static void doCharge(string productId)
    {
        Log.Error("doCharge()" + productId);
        if (TryGetSdk(out var sdk))
            sdk.DoChargeForString(productId);
    }

    public static void commonLog(string logName, string parameters)
    {
        Log.Error("commonLog()");
        if (TryGetSdk(out var sdk))
            sdk.CommonLog(logName, parameters);
    }

    static bool TryGetSdk(out IChannelSdk sdk)
    {
        sdk = null!;
        if (World.Current is not { } world || PlatformDefines.platform != Platform.ANDROID)
            return false;
        var state = GameState.Current;
        state.channelSdk ??= world.Services.ChannelSdk;
        sdk = state.channelSdk!;
        return state.channelSdk is not null;
    }
}
