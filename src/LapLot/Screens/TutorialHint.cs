using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Screens;

/// <summary>
/// One of the tutorial's hints: a hand that acts out the gesture over and over, a tap where the player
/// should touch or a slide from where a drag starts to where it ends, and its line of text, which keeps
/// its own place on the screen wherever the hint is moved.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>From the hand's centre to its fingertip, which is what points.</summary>
    public static readonly Vector2 FingerTip = new(-18, -62);

    public const float TapSeconds = 0.45f;
    public const float TapDepth = 28f;
    public const float SlideSeconds = 1.2f;

    /// <summary>The id of the hint's showing animation on its own object.</summary>
    public string showId = string.Empty;

    public SceneObject? hand;
    public SceneObject? line;

    /// <summary>Where the line of text stands on the canvas.</summary>
    public Vector2 lineAt;

    /// <summary>Moves the hint to a canvas point; the line of text stays where it stands.</summary>
    public void MoveTo(Vector2 canvas)
    {
        SceneObject.LocalPosition = new Vector3(canvas, 0);
        if (line is not null)
            line.LocalPosition = new Vector3(lineAt - canvas, 0);
    }

    /// <summary>Taps at a canvas point, or, with <paramref name="to"/>, drags from it to there, until stopped.</summary>
    public void Point(Vector2 from, Vector2? to = null)
    {
        if (hand is null)
            return;
        World.Tweens.KillTweensOf(hand);
        var start = HandAt(from);
        hand.LocalPosition = start;
        if (to is { } end)
            World.Tweens.LocalMove(hand, HandAt(end), SlideSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Restart);
        else
            World.Tweens.LocalMove(hand, start + new Vector3(0, TapDepth, 0), TapSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Once faded out, the hint is put away, so that what is on the screen lists only the hint shown.</summary>
    protected override void Update()
    {
        if (SceneObject.GetComponent<FadingGroup>() is { Alpha: <= 0f } && SceneObject.GetComponent<TweenAnimation>() is { } show && !show.IsPlaying(showId))
        {
            StopPointing();
            SceneObject.SetActive(false);
        }
    }

    public void StopPointing()
    {
        if (hand is not null)
            World.Tweens.KillTweensOf(hand);
    }

    Vector3 HandAt(Vector2 canvas)
    {
        var origin = SceneObject.Position;
        return new Vector3(canvas - new Vector2(origin.X, origin.Y) - FingerTip, 0);
    }
}
