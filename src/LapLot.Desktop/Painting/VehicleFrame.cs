using System.Numerics;

namespace LapLot.Desktop.Painting;

/// <summary>
/// Pixel positions of a vehicle's own coordinates, seen from above with the nose up: u across (-1 to 1), v along
/// (0 at the nose, 1 at the tail).
/// </summary>
internal readonly record struct VehicleFrame(Vector2 Centre, float Width, float Length)
{
    public float Top => Centre.Y - (Length / 2f);

    public Vector2 At(float u, float v) => new(Centre.X + (u * Width / 2f), Top + (v * Length));

    public float X(float u) => u * Width / 2f;

    public float Y(float v) => v * Length;

    public Figure Box(float u0, float v0, float u1, float v1, float cornerOfWidth) =>
        Figure.RoundRect(At((u0 + u1) / 2f, (v0 + v1) / 2f), new Vector2(Math.Abs(X(u1 - u0)) / 2f, Math.Abs(Y(v1 - v0)) / 2f), cornerOfWidth * Width);

    /// <summary>A polygon with corners rounded by <paramref name="shrink"/> of the half-width.</summary>
    public Figure Shape(float shrink, params (float U, float V)[] points)
    {
        var pixels = new Vector2[points.Length];
        var alongScale = 1f - (shrink * Width / Length);
        for (var i = 0; i < points.Length; i++)
            pixels[i] = At(points[i].U * (1f - shrink), 0.5f + ((points[i].V - 0.5f) * alongScale));
        return Figure.Polygon(pixels).Grow(shrink * Width / 2f);
    }
}
