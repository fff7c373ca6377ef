using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Channel;

/// <summary>
/// The desktop stand-in for the phone's channel SDK. Its answers go to the handler objects it was told of
/// (the first name for videos, the second for payments, as the game tells them at launch) as
/// <c>handleResult</c> messages, which the engine delivers between frames. With <c>instant</c> set every
/// request answers "1" at once, without a screen. A payment is recorded in <paramref name="orders"/> before its
/// result is sent (a payment that cannot be recorded answers "0": nothing was taken); with
/// <paramref name="dropPaymentResults"/> the result of a recorded payment is never sent, as when the game is
/// gone before the answer arrives, so the order waits for the next start.
/// </summary>
public sealed class DesktopChannelSdk(SdkScreens screens, bool instant, OrderFile? orders = null, bool dropPaymentResults = false) : IChannelSdk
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
            Paid(productId, "1");
        else
            screens.Show(new SdkScreens.Request.Payment(productId, a => Paid(productId, a)));
    }

    void Paid(string productId, string answer)
    {
        if (answer.StartsWith('1') && orders is not null)
        {
            if (orders.Record(productId) is null)
            {
                answer = "0";
            }
            else if (dropPaymentResults)
            {
                Log.Info($"channel: the result of the payment for \"{productId}\" is held back; the order waits for the next start");
                return;
            }
        }
        Answer(PayHandler, answer);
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
