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

    public static Text Label(World w, string name, SceneObject parent, Vector2 at, Vector2 size, string text, float fontSize, Rgba? colour = null, TextAlign align = TextAlign.Center, bool bold = true)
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

    public static Button ButtonOn(SceneObject o, Action onClick)
    {
        var b = o.AddComponent<Button>();
        b.AddOnClick(onClick);
        return b;
    }
}
