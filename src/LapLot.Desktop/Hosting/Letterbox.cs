using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Where the portrait canvas sits in a window of any size: scaled to fit whole, centred, with bars on the
/// sides or above and below. The mouse goes back through the same scale and offset.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, int PixelWidth, int PixelHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var scale = Math.Min(w / Camera.CanvasWidth, h / Camera.CanvasHeight);
        var pw = Math.Max((int)MathF.Round(Camera.CanvasWidth * scale), 1);
        var ph = Math.Max((int)MathF.Round(Camera.CanvasHeight * scale), 1);
        return new Letterbox(scale, new Vector2((w - pw) / 2f, (h - ph) / 2f), pw, ph);
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => (canvas * Scale) + Offset;
}
