using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>A signed distance in pixels from a shape's edge: negative inside, positive outside.</summary>
public delegate float Shape(Vector2 p);

/// <summary>The colour of a filled shape at a pixel (straight, not premultiplied alpha).</summary>
public delegate Rgba Paint(Vector2 p);

/// <summary>
/// A CPU picture that art is painted into once, before it becomes a texture. Shapes are signed distance
/// functions, so every edge is anti-aliased by its distance and a soft edge (a shadow, a glow) is only a
/// wider band. Painting is slow next to drawing a texture, which is why the host paints each picture once.
/// </summary>
public sealed class PixelCanvas
{
    const int ParallelArea = 64 * 64;

    readonly float[] rgba;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public Rgba this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Fills a figure; <paramref name="softness"/> widens the edge into a blur of that many pixels.</summary>
    public void Fill(Figure figure, Rgba colour, float softness = 1f) => Fill(figure, _ => colour, softness);

    public void Fill(Figure figure, Paint paint, float softness = 1f)
    {
        var soft = Math.Max(softness, 0.75f);
        var shape = figure.Distance;
        var (x0, y0, x1, y1) = Clip(figure.Bounds, soft);
        if (x1 <= x0 || y1 <= y0)
            return;
        void Row(int y)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - (shape(p) / soft), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = paint(p);
                Blend(x, y, c.R, c.G, c.B, c.A * coverage);
            }
        }
        // Rows touch separate pixels, and shapes and paints are pure functions of the pixel, so big fills
        // spread over the cores: the ground and the track are painted before the first frame is shown.
        if ((x1 - x0) * (y1 - y0) >= ParallelArea)
            Parallel.For(y0, y1, Row);
        else
        {
            for (var y = y0; y < y1; y++)
                Row(y);
        }
    }

    /// <summary>Fills the outline band of a figure, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public void Stroke(Figure figure, Rgba colour, float width, float softness = 1f) => Fill(figure.Outline(width), colour, softness);

    /// <summary>Covers the whole picture.</summary>
    public void Flood(Paint paint) => Fill(new Figure(_ => -1e6f, new RectangleF(0, 0, Width, Height)), paint);

    /// <summary>The picture turned a quarter clockwise: what was its top is now its right side.</summary>
    public PixelCanvas RotatedClockwise()
    {
        var turned = new PixelCanvas(Height, Width);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var from = ((y * Width) + x) * 4;
                var to = ((x * turned.Width) + (Height - 1 - y)) * 4;
                Array.Copy(rgba, from, turned.rgba, to, 4);
            }
        }
        return turned;
    }

    /// <summary>
    /// Straight RGBA bytes, rows from the top, ready to become a texture. Fully transparent pixels take the
    /// colour of their painted neighbours: a filtered or scaled-down texture blends edge pixels with them,
    /// and black ones would ring every picture with a dark halo.
    /// </summary>
    public byte[] ToBytes()
    {
        var colour = (float[])rgba.Clone();
        BleedIntoTransparent(colour, passes: 2);
        var bytes = new byte[colour.Length];
        for (var i = 0; i < colour.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)((colour[i] * 255f) + 0.5f), 0, 255);
        return bytes;
    }

    void BleedIntoTransparent(float[] colour, int passes)
    {
        var filled = new bool[Width * Height];
        for (var i = 0; i < filled.Length; i++)
            filled[i] = colour[(i * 4) + 3] > 0f;
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var i = (y * Width) + x;
                    if (filled[i])
                        continue;
                    float r = 0, g = 0, b = 0;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !filled[(ny * Width) + nx])
                                continue;
                            var j = ((ny * Width) + nx) * 4;
                            r += colour[j];
                            g += colour[j + 1];
                            b += colour[j + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    colour[i * 4] = r / n;
                    colour[(i * 4) + 1] = g / n;
                    colour[(i * 4) + 2] = b / n;
                    next.Add(i);
                }
            }
            if (next.Count == 0)
                break;
            foreach (var i in next)
                filled[i] = true;
        }
    }

    /// <summary>How much of the picture is more opaque than <paramref name="threshold"/>, 0 to 1; tests use it to tell pictures apart.</summary>
    public float Coverage(float threshold = 0.5f)
    {
        var covered = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] > threshold)
                covered++;
        }
        return covered / (float)(Width * Height);
    }

    void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f)
            return;
        var i = ((y * Width) + x) * 4;
        var da = rgba[i + 3];
        var outA = a + (da * (1f - a));
        if (outA <= 0f)
            return;
        var keep = da * (1f - a);
        rgba[i] = ((r * a) + (rgba[i] * keep)) / outA;
        rgba[i + 1] = ((g * a) + (rgba[i + 1] * keep)) / outA;
        rgba[i + 2] = ((b * a) + (rgba[i + 2] * keep)) / outA;
        rgba[i + 3] = outA;
    }

    (int X0, int Y0, int X1, int Y1) Clip(RectangleF bounds, float soft)
    {
        var grown = bounds.Inflate(soft + 1f);
        return (
            Math.Clamp((int)MathF.Floor(grown.X), 0, Width),
            Math.Clamp((int)MathF.Floor(grown.Y), 0, Height),
            Math.Clamp((int)MathF.Ceiling(grown.Right), 0, Width),
            Math.Clamp((int)MathF.Ceiling(grown.Bottom), 0, Height));
    }
}

/// <summary>An axis-aligned rectangle in pixels, for the painter's bounds.</summary>
public readonly record struct RectangleF(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public Vector2 Centre => new(X + (W / 2f), Y + (H / 2f));

    public RectangleF Inflate(float by) => new(X - by, Y - by, W + (2f * by), H + (2f * by));

    public static RectangleF Around(Vector2 centre, Vector2 halfSize) =>
        new(centre.X - halfSize.X, centre.Y - halfSize.Y, halfSize.X * 2f, halfSize.Y * 2f);
}
