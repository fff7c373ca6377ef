using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Scenes;

/// <summary>Small builders the scenes share, so a scene file reads as its layout.</summary>
internal static class SceneKit
{
    public static readonly Rgba Ink = GameColours.Ink;
    public static readonly Rgba Cream = GameColours.Cream;
    public static readonly Rgba Gold = GameColours.Gold;

    /// <summary>The dark, slightly see-through plate of the short lines laid over play.</summary>
    public static readonly Rgba Pill = Rgba.FromHex("#2B2D42E6");

    public static SceneObject WorldSprite(World w, string name, SceneObject? parent, Vector3 at, Vector2 size, Art art, int layer, int order = 0, Rgba? colour = null)
    {
        var o = w.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Size = size;
        var s = o.AddComponent<Sprite>();
        s.Art = art;
        s.SortingLayer = layer;
        s.Order = order;
        s.Color = colour ?? Rgba.White;
        return o;
    }

    public static SceneObject ScreenRoot(World w, string name, int sortOrder)
    {
        var o = w.CreateScreenObject(name);
        o.SortOrder = sortOrder;
        o.LocalPosition = Vector3.Zero;
        return o;
    }

    public static SceneObject Panel(World w, string name, SceneObject parent, Vector2 at, Vector2 size, Art art, Rgba? colour = null, float corner = 0)
    {
        var o = w.CreateScreenObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.Size = size;
        var img = o.AddComponent<Image>();
        img.Art = art;
        img.Color = colour ?? Rgba.White;
        img.CornerRadius = corner;
        return o;
    }

    /// <summary>A label in the player's language: words are a term of the language files, amounts stay as they are.</summary>
    public static Text Label(World w, string name, SceneObject parent, Vector2 at, Vector2 size, string text, float fontSize, Rgba? colour = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var t = PlainLabel(w, name, parent, at, size, string.Empty, fontSize, colour, align, bold);
        if (Translations.IsTerm(text))
            Translations.Show(t, text);
        else
            t.Value = text;
        return t;
    }

    /// <summary>A label shown the same in every language: a name, a counter, a stand-in for a picture.</summary>
    public static Text PlainLabel(World w, string name, SceneObject parent, Vector2 at, Vector2 size, string text, float fontSize, Rgba? colour = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var o = w.CreateScreenObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.Size = size;
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = colour ?? Rgba.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>The hidden line on a pill that tells how a video is doing; its text is set when it is shown.</summary>
    public static Text StatusLine(World w, string name, SceneObject parent, Vector2 at, Vector2 size, float fontSize)
    {
        var line = Panel(w, name, parent, at, size, Art.None, Pill, size.Y / 2);
        var t = line.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = Cream;
        line.SetActive(false);
        return t;
    }

    /// <summary>Gold coins or confetti over a rectangle of a screen, for the moment a reward is granted.</summary>
    public static ParticleEffect RewardBurst(World w, string name, SceneObject parent, Vector2 at, Vector2 size, string style, float seconds = 1.2f)
    {
        var o = w.CreateScreenObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.Size = size;
        var effect = o.AddComponent<ParticleEffect>();
        effect.Style = style;
        effect.Color = Gold;
        effect.Duration = seconds;
        return effect;
    }

    /// <summary>Name of the video mark on a button, from the button's name: what tests and the state look for.</summary>
    public static string VideoMarkName(string buttonName) => buttonName + "Mark";

    /// <summary>
    /// The video mark at the left end of a video button, the same on every button that plays a sponsor video.
    /// Made right after the button, it is the button's first child: a button that shows it only for some
    /// offers finds it there.
    /// </summary>
    public static SceneObject VideoMark(World w, SceneObject button)
    {
        var (at, size, _, _) = VideoFace(button);
        return Panel(w, VideoMarkName(button.Name), button, at, new Vector2(size, size), new Art(ArtKinds.VideoMark));
    }

    /// <summary>A small video mark on the corner of a round button whose face shows what it does.</summary>
    public static SceneObject CornerVideoMark(World w, SceneObject button, Vector2 at, float size) =>
        Panel(w, VideoMarkName(button.Name), button, at, new Vector2(size, size), new Art(ArtKinds.VideoMark));

    /// <summary>A video button's label: centred in the face right of the mark, so mark and word read as one.</summary>
    public static Text VideoLabel(World w, string name, SceneObject button, string text, float fontSize, float height)
    {
        var (_, _, labelAt, labelWidth) = VideoFace(button);
        var t = Label(w, name, button, labelAt, new Vector2(labelWidth, height), text, fontSize, Cream);
        t.Outline = Ink;
        return t;
    }

    /// <summary>Where a video button's mark and label go: the mark's centre and size, the label's centre and width.</summary>
    public static (Vector2 MarkAt, float MarkSize, Vector2 LabelAt, float LabelWidth) VideoFace(SceneObject button) => VideoFace(button.Size);

    /// <summary>As <see cref="VideoFace(SceneObject)"/> for a button of this size.</summary>
    public static (Vector2 MarkAt, float MarkSize, Vector2 LabelAt, float LabelWidth) VideoFace(Vector2 buttonSize)
    {
        var (w, h) = (buttonSize.X, buttonSize.Y);
        var size = MathF.Round(h * 0.62f);
        var inset = h * 0.16f;
        // The face sits a little above the button's middle: the lip below it is part of the button.
        var lift = -h * 0.03f;
        var markX = (-w / 2f) + inset + (size / 2f);
        var left = markX + (size / 2f) + (inset / 2f);
        var right = (w / 2f) - inset;
        return (new Vector2(markX, lift), size, new Vector2((left + right) / 2f, lift), right - left);
    }

    public static Button ButtonOn(SceneObject o, Action onClick)
    {
        var b = o.AddComponent<Button>();
        b.AddOnClick(onClick);
        return b;
    }
}
