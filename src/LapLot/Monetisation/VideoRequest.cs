using LapLot.Channel;
using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Monetisation;

/// <summary>
/// One rewarded video that a feature asks for: the channel's placement, what to run with the result, and
/// the channel log event that goes with the request. Every video feature asks through one of these, so
/// all of them ask in the same order and fail the same way.
/// </summary>
/// <remarks>
/// <para><see cref="Send"/> registers the handler before it calls the SDK: an SDK may answer inside the
/// call, and its answer must find the handler waiting. The handler takes the first result that arrives and
/// then leaves the list; a request whose result never comes keeps waiting, however long (the game never
/// times a video out).</para>
/// <para>A request is one video at a time: sending again while it waits asks for no second video, so one
/// watched video is granted once. A result that arrives after the owner is gone runs nothing, and
/// <see cref="Cancel"/> (the owner's destroy hook) takes the handler off the list.</para>
/// </remarks>
public sealed class VideoRequest
{
    /// <summary>Every rewarded video is asked for with this level.</summary>
    public const int VideoLevel = -1;

    public const string NotAvailableMessage = "Sorry, Ad is not available";

    readonly Component owner;
    readonly Action<bool> completed;
    readonly Action<bool> handler;
    HandlerList? waitingIn;

    /// <param name="owner">The component the result is for; once it is destroyed the result runs nothing.</param>
    /// <param name="kind">The kind of video: the channel's placement and the channel log event sent with each request.</param>
    /// <param name="completed">Run once with the result: true when the video was watched to the end.</param>
    public VideoRequest(Component owner, VideoKind kind, Action<bool> completed)
    {
        this.owner = owner;
        this.completed = completed;
        Kind = kind;
        handler = OnResult;
    }

    public VideoKind Kind { get; }

    public int Position => Kind.Position;

    public string? ChannelEvent => Kind.ChannelEvent;

    /// <summary>The parameter text of the channel event (empty, or name=value).</summary>
    public string ChannelEventParameters { get; set; } = string.Empty;

    /// <summary>Asked and not yet answered.</summary>
    public bool IsWaiting => waitingIn is not null;

    /// <summary>
    /// Asks for the video. Answers false when nothing was asked: the request is already waiting, or
    /// nothing in the scene could receive the result; in the second case the player is told and the
    /// result is a video not watched.
    /// </summary>
    public bool Send()
    {
        if (IsWaiting)
            return false;
        if (AdVedioCallBack.GetinstanceCallBack is not { IsDestroyed: false } callback)
        {
            Log.Error($"No \"{TevraSDK.AdHandlerName}\" object to receive the video result; the video at position {Position} was not requested.");
            InformationPopupController.Instance?.ShowNotification(NotAvailableMessage);
            Complete(false);
            return false;
        }
        waitingIn = callback.AdTrue;
        waitingIn.Add(handler);
        if (ChannelEvent is not null)
            TevraSDK.commonLog(ChannelEvent, ChannelEventParameters);
        TevraSDK.newShowAd(Position, VideoLevel);
        return true;
    }

    /// <summary>Stops waiting: a result that comes later reaches nothing.</summary>
    public void Cancel()
    {
        waitingIn?.Remove(handler);
        waitingIn = null;
    }

    void OnResult(bool watched)
    {
        Cancel();
        Complete(watched);
    }

    void Complete(bool watched)
    {
        if (owner.IsDestroyed)
        {
            Log.Warning($"A video result for position {Position} arrived after its requester was gone; nothing was granted.");
            return;
        }
        completed(watched);
    }
}
