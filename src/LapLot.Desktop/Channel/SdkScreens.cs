using System.Numerics;
using LapLot.Engine.Input;

namespace LapLot.Desktop.Channel;

/// <summary>
/// A control of the host's own screens, in canvas units; scripts find it by name like any game object. Its label is
/// a term, drawn in the game's language (empty for a control drawn as a picture alone).
/// </summary>
public sealed record SdkButton(string Name, Vector2 Centre, Vector2 Size, string Label)
{
    public bool Contains(Vector2 p) => Math.Abs(p.X - Centre.X) <= Size.X / 2f && Math.Abs(p.Y - Centre.Y) <= Size.Y / 2f;
}

/// <summary>
/// The screens the desktop shows in place of the phone's channel SDK: a sponsor screen for a rewarded video
/// (watched to the end answers "1", closed early "0") and a confirm dialog for a test payment (Confirm "1",
/// Cancel "0"). While one is up it takes every touch and key; requests that come meanwhile wait their turn.
/// </summary>
public sealed class SdkScreens
{
    public const float VideoSeconds = 5f;
    public const string VideoPopup = "SponsorVideo";
    public const string PaymentPopup = "TestPayment";
    public const string CloseButton = "sdkCloseButton";
    public const string ConfirmButton = "sdkConfirmButton";
    public const string CancelButton = "sdkCancelButton";

    static readonly SdkButton[] videoButtons = [new(CloseButton, new Vector2(980f, 150f), new Vector2(120f, 120f), string.Empty)];
    static readonly SdkButton[] paymentButtons =
    [
        new(CancelButton, new Vector2(330f, 1215f), new Vector2(340f, 130f), "Cancel"),
        new(ConfirmButton, new Vector2(750f, 1215f), new Vector2(340f, 130f), "Confirm"),
    ];

    readonly Queue<Request> waiting = new();
    Request? current;
    SdkButton? pressed;

    public bool IsShowing => current is not null;

    public Request? Current => current;

    /// <summary>Seconds the current screen has been up (real time).</summary>
    public float Elapsed { get; private set; }

    public float VideoRemaining => Math.Max(VideoSeconds - Elapsed, 0f);

    public string? PopupName => current switch
    {
        Request.Video => VideoPopup,
        Request.Payment => PaymentPopup,
        _ => null,
    };

    public IReadOnlyList<SdkButton> Buttons => current switch
    {
        Request.Video => videoButtons,
        Request.Payment => paymentButtons,
        _ => [],
    };

    public SdkButton? Pressed => pressed;

    public void Show(Request request)
    {
        if (current is null)
        {
            current = request;
            Elapsed = 0f;
        }
        else
        {
            waiting.Enqueue(request);
        }
    }

    public void Update(float dt)
    {
        if (current is null)
            return;
        Elapsed += dt;
        if (current is Request.Video && Elapsed >= VideoSeconds)
            Finish("1");
    }

    public void Pointer(PointerAction action, Vector2 canvas)
    {
        if (current is null)
            return;
        switch (action)
        {
            case PointerAction.Down:
                pressed = Hit(canvas);
                break;
            case PointerAction.Up:
                var hit = Hit(canvas);
                if (hit is not null && hit == pressed)
                    Activate(hit.Name);
                pressed = null;
                break;
        }
    }

    /// <summary>Escape closes the screen the way its close control does: an early close, or a cancelled payment.</summary>
    public bool Escape()
    {
        if (current is null)
            return false;
        Finish("0");
        return true;
    }

    public void Activate(string buttonName)
    {
        switch (buttonName)
        {
            case CloseButton:
            case CancelButton:
                Finish("0");
                break;
            case ConfirmButton:
                Finish("1");
                break;
        }
    }

    SdkButton? Hit(Vector2 p)
    {
        foreach (var b in Buttons)
        {
            if (b.Contains(p))
                return b;
        }
        return null;
    }

    void Finish(string answer)
    {
        var done = current!;
        current = null;
        pressed = null;
        Elapsed = 0f;
        if (waiting.Count > 0)
            current = waiting.Dequeue();
        done.Answer(answer);
    }

    /// <summary>What the game asked for, and where its answer goes.</summary>
    public abstract record Request(Action<string> Answer)
    {
        public sealed record Video(int Position, int Level, Action<string> Answer) : Request(Answer);

        public sealed record Payment(string ProductId, Action<string> Answer) : Request(Answer);
    }
}
