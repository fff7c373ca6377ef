using LapLot.Engine.Services;

namespace LapLot.Sim;

/// <summary>
/// The channel SDK of a simulated run: a rewarded video is watched to the end or closed early as the
/// strategy says, and answered between frames as the phone's SDK does; payments are always declined (a bot
/// spends no money).
/// </summary>
public sealed class SimChannelSdk(Func<bool> watchesVideos) : IChannelSdk
{
    const string Watched = "1";
    const string Declined = "0";

    readonly List<string> handleNames = [];
    IMessageBus? bus;

    public int VideosWatched { get; private set; }

    public void Init(IMessageBus messageBus) => bus = messageBus;

    /// <summary>A new world (a restart) brings a new bus and tells the handler names again.</summary>
    public void Reset()
    {
        bus = null;
        handleNames.Clear();
    }

    public void SetHandleName(string objectName) => handleNames.Add(objectName);

    public void OnCreate()
    {
    }

    public void NewShowAd(int position, int level)
    {
        var watched = watchesVideos();
        if (watched)
            VideosWatched++;
        bus?.SendMessage(AdHandler, "handleResult", watched ? Watched : Declined);
    }

    public void DoChargeForString(string productId) => bus?.SendMessage(PayHandler, "handleResult", Declined);

    public void CommonLog(string logName, string parameters)
    {
    }

    // The SDK is told the ad handler's name first and the payment handler's second, as at launch.
    string AdHandler => handleNames.Count > 0 ? handleNames[0] : "AdVedioCallBack";

    string PayHandler => handleNames.Count > 1 ? handleNames[1] : "PayCallback";
}
