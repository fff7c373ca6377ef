using System.Numerics;

namespace LapLot.Engine;

/// <summary>
/// The orthographic camera that maps world units onto the portrait canvas. The canvas is
/// <see cref="CanvasWidth"/> x <see cref="CanvasHeight"/> units, origin top left, y down; the world has y up.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>World point shown at the canvas centre.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Half the world height the canvas shows (an orthographic size).</summary>
    public float OrthographicSize { get; set; } = 9.6f;

    /// <summary>Canvas units per world unit.</summary>
    public float Scale => CanvasHeight / (2f * OrthographicSize);

    public Vector2 WorldToCanvas(Vector3 world) =>
        new((CanvasWidth / 2f) + ((world.X - Center.X) * Scale), (CanvasHeight / 2f) - ((world.Y - Center.Y) * Scale));

    public Vector3 CanvasToWorld(Vector2 canvas) =>
        new(Center.X + ((canvas.X - (CanvasWidth / 2f)) / Scale), Center.Y - ((canvas.Y - (CanvasHeight / 2f)) / Scale), 0f);
}
