using LapLot.Engine;

namespace LapLot.Channel;

/// <summary>A scene object the channel SDK answers by name: its "handleResult" messages reach <see cref="handleResult"/>.</summary>
public abstract class ChannelCallback : Component, IMessageReceiver
{
    public abstract void handleResult(string result);

    public bool ReceiveMessage(string method, string argument)
    {
        if (method != nameof(handleResult))
            return false;
        handleResult(argument);
        return true;
    }
}

/// <summary>Receives the SDK's rewarded-video results. Its object must be named "AdVedioCallBack".</summary>
public sealed class AdVedioCallBack : ChannelCallback
{
    public static AdVedioCallBack? GetinstanceCallBack { get; private set; }

    public HandlerList AdTrue { get; } = new();

    /// <summary>Only the exact text "1" means the video was watched.</summary>
    public override void handleResult(string result)
    {
        if (AdTrue.Count == 0)
        {
            Log.Warning($"Video result \"{result}\" arrived with no request waiting; dropped.");
            return;
        }
        AdTrue.CallAll(result == "1");
    }

    protected override void Awake() => GetinstanceCallBack = this;

    protected override void OnDestroy()
    {
        if (GetinstanceCallBack == this)
            GetinstanceCallBack = null;
    }
}

/// <summary>Receives the SDK's payment results. Its object must be named "PayCallback".</summary>
public sealed class PayCallback : ChannelCallback
{
    public static PayCallback? GetinstanceCallBack { get; private set; }

    public HandlerList PayTrue { get; } = new();

    /// <summary>
    /// A payment went through with no purchase waiting for it. The publisher's side of payments, above the
    /// channel, listens from its first use; before that no handler of missed orders is registered to take it.
    /// </summary>
    public static event Action? PaidWithNoPurchaseWaiting;

    /// <summary>A result that begins with "1" means the payment went through.</summary>
    public override void handleResult(string result)
    {
        if (PayTrue.Count == 0)
        {
            Log.Error("error");
            // A payment that went through with no purchase waiting is a missed order: the publisher hands it over.
            PaidWithNoPurchaseWaiting?.Invoke();
            return;
        }
        PayTrue.CallAll(result.StartsWith('1'));
    }

    protected override void Awake() => GetinstanceCallBack = this;

    protected override void OnDestroy()
    {
        if (GetinstanceCallBack == this)
            GetinstanceCallBack = null;
    }
}
