using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Lot;

/// <summary>
/// A pooled income text that rises and fades while it is shown. Texts shown at the same time keep out of each
/// other's way: where a newer one would cover an older one (several racers crossing the finish line together,
/// a lap's income under the gold truck's), the older is held a line above it, so every amount stays readable.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>Room left between two stacked texts, in world units.</summary>
    public const float LineGap = 0.04f;

    public float rise = 0.9f;
    public float seconds = 1f;

    Vector3 start;
    float age;

    /// <summary>The world's shown texts, which this one joined when it was last played.</summary>
    ShownTexts? shown;

    /// <summary>How far newer texts have pushed this one up; it never comes back down, so a text never jumps about.</summary>
    float lift;

    public void Play()
    {
        var o = SceneObject;
        World.Tweens.KillTweensOf(o);
        o.LocalScale = new Vector3(0.6f);
        World.Tweens.Scale(o, 1f, 0.2f).SetEase(Ease.OutBack);
        World.Tweens.Fade(o, 1f, 0f);
        World.Tweens.Fade(o, 0f, seconds * 0.4f).SetDelay(seconds * 0.6f);
        start = o.Position;
        age = 0f;
        lift = 0f;
        shown = World.State.Get<ShownTexts>();
        shown.Texts.Remove(this);
        shown.Texts.Add(this);
        // Placed at once, so the new text is never drawn over an older one, even for a frame.
        shown.Settle(0f);
    }

    protected override void Update() => shown?.SettleOnce(World.Time.FrameCount, World.Time.DeltaTime);

    protected override void OnDisable() => shown?.Texts.Remove(this);

    Vector2 Box => SceneObject.Size;

    float OwnHeight => start.Y + (rise * Easing.Apply(Ease.OutQuad, seconds > 0f ? Math.Clamp(age / seconds, 0f, 1f) : 1f));

    /// <summary>The world's texts now shown, oldest first; laid out once a frame, by whichever of them updates first.</summary>
    sealed class ShownTexts
    {
        public readonly List<FloatingText> Texts = [];
        long settledFrame = -1;

        public void SettleOnce(long frame, float dt)
        {
            if (frame == settledFrame)
                return;
            settledFrame = frame;
            Settle(dt);
        }

        /// <summary>
        /// Moves every text on by <paramref name="dt"/> and places them newest first: each stays on its own rise
        /// unless that would bring it within a line of a newer text it shares a column with.
        /// </summary>
        public void Settle(float dt)
        {
            for (var i = Texts.Count - 1; i >= 0; i--)
            {
                var t = Texts[i];
                t.age += dt;
                var y = t.OwnHeight + t.lift;
                // Lifted over one newer text, it may meet another: go round again until it is clear of them all.
                for (var moved = true; moved;)
                {
                    moved = false;
                    for (var j = i + 1; j < Texts.Count; j++)
                    {
                        var newer = Texts[j];
                        var below = newer.SceneObject.Position;
                        if (Math.Abs(below.X - t.start.X) >= (t.Box.X + newer.Box.X) / 2f)
                            continue;
                        var line = (t.Box.Y + newer.Box.Y) / 2f;
                        if (y > below.Y - line && y < below.Y + line + LineGap)
                        {
                            t.lift += below.Y + line + LineGap - y;
                            y = below.Y + line + LineGap;
                            moved = true;
                        }
                    }
                }
                t.SceneObject.Position = new Vector3(t.start.X, y, t.start.Z);
            }
        }
    }
}
