using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Channel;

/// <summary>
/// The desktop stand-in for the phone's channel SDK. Its answers go to the handler objects it was told of
/// (the first name for videos, the second for payments, as the game tells them at launch) as
/// <c>handleResult</c> messages, which the engine delivers between frames. With <c>instant</c> set every
/// request answers "1" at once, without a screen.
/// </summary>
public sealed class DesktopChannelSdk(SdkScreens screens, bool instant) : IChannelSdk
{
    public const string DefaultAdHandler = "AdVedioCallBack";
    public const string DefaultPayHandler = "PayCallback";
    public const string ResultMethod = "handleResult";

    readonly List<string> handlers = [];
    IMessageBus? bus;

    string AdHandler => handlers.Count > 0 ? handlers[0] : DefaultAdHandler;

    string PayHandler => handlers.Count > 1 ? handlers[1] : DefaultPayHandler;

    public void Init(IMessageBus messageBus)
    {
        bus = messageBus;
        Log.Info("channel: initialised");
    }

    public void SetHandleName(string objectName)
    {
        handlers.Add(objectName);
        Log.Info($"channel: handler {handlers.Count} is \"{objectName}\"");
    }

    public void OnCreate() => Log.Info("channel: created");

    public void NewShowAd(int position, int level)
    {
        Log.Info($"channel: rewarded video asked for (position {position}, level {level})");
        if (instant)
            Answer(AdHandler, "1");
        else
            screens.Show(new SdkScreens.Request.Video(position, level, a => Answer(AdHandler, a)));
    }

    public void DoChargeForString(string productId)
    {
        Log.Info($"channel: test payment asked for \"{productId}\"");
        if (instant)
            Answer(PayHandler, "1");
        else
            screens.Show(new SdkScreens.Request.Payment(productId, a => Answer(PayHandler, a)));
    }

    public void CommonLog(string logName, string parameters) => Log.Info($"channel log: {logName} {parameters}");

    void Answer(string handler, string answer)
    {
        Log.Info($"channel: answers \"{answer}\" to \"{handler}\"");
        if (bus is null)
            Log.Warning("channel: an answer came before the SDK was initialised; it is dropped.");
        else
            bus.SendMessage(handler, ResultMethod, answer);
    }
}
