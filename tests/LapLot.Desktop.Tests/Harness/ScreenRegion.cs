using System.Numerics;
using LapLot.Desktop.Hosting;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>A rectangle of a screenshot given in canvas units, and what its pixels show.</summary>
public sealed class ScreenRegion
{
    readonly PngImage screen;

    public ScreenRegion(PngImage screen, Vector2 canvasCentre, Vector2 canvasSize)
    {
        this.screen = screen;
        Box = Letterbox.Fit(screen.Width, screen.Height);
        var topLeft = Box.CanvasToWindow(canvasCentre - (canvasSize / 2));
        X = Math.Max((int)MathF.Round(topLeft.X), 0);
        Y = Math.Max((int)MathF.Round(topLeft.Y), 0);
        Width = Math.Min((int)MathF.Round(canvasSize.X * Box.Scale), screen.Width - X);
        Height = Math.Min((int)MathF.Round(canvasSize.Y * Box.Scale), screen.Height - Y);
    }

    public Letterbox Box { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at a place within the region.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y] => screen[X + x, Y + y];

    public int Count(Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                n += test(this[x, y]) ? 1 : 0;
        }
        return n;
    }

    /// <summary>The pixels that pass the test, as a mask over the region.</summary>
    public bool[,] Mask(Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var mask = new bool[Width, Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                mask[x, y] = test(this[x, y]);
        }
        return mask;
    }

    /// <summary>The bounding boxes (left, top, width, height in pixels) of the mask's 8-connected parts of at least <paramref name="least"/> pixels, left to right.</summary>
    public static List<(int X, int Y, int W, int H, int Pixels)> Parts(bool[,] mask, int least)
    {
        var w = mask.GetLength(0);
        var h = mask.GetLength(1);
        var seen = new bool[w, h];
        var parts = new List<(int, int, int, int, int)>();
        var stack = new Stack<(int, int)>();
        for (var y0 = 0; y0 < h; y0++)
        {
            for (var x0 = 0; x0 < w; x0++)
            {
                if (!mask[x0, y0] || seen[x0, y0])
                    continue;
                int minX = x0, maxX = x0, minY = y0, maxY = y0, count = 0;
                stack.Push((x0, y0));
                seen[x0, y0] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    count++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var (nx, ny) = (x + dx, y + dy);
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || seen[nx, ny] || !mask[nx, ny])
                                continue;
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }
                if (count >= least)
                    parts.Add((minX, minY, maxX - minX + 1, maxY - minY + 1, count));
            }
        }
        parts.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return parts;
    }

    /// <summary>
    /// The pixels of a part's bounding box that are not in the mask and cannot reach the box's edge without
    /// crossing it: the open counters of a letter ("0", "8"), which a heavy rim fills in.
    /// </summary>
    public static int Holes(bool[,] mask, (int X, int Y, int W, int H, int Pixels) part)
    {
        var outside = new bool[part.W, part.H];
        var stack = new Stack<(int, int)>();
        for (var y = 0; y < part.H; y++)
        {
            for (var x = 0; x < part.W; x++)
            {
                if ((x == 0 || y == 0 || x == part.W - 1 || y == part.H - 1) && !mask[part.X + x, part.Y + y])
                {
                    outside[x, y] = true;
                    stack.Push((x, y));
                }
            }
        }
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= part.W || ny >= part.H || outside[nx, ny] || mask[part.X + nx, part.Y + ny])
                    continue;
                outside[nx, ny] = true;
                stack.Push((nx, ny));
            }
        }
        var holes = 0;
        for (var y = 0; y < part.H; y++)
        {
            for (var x = 0; x < part.W; x++)
                holes += !outside[x, y] && !mask[part.X + x, part.Y + y] ? 1 : 0;
        }
        return holes;
    }

    /// <summary>How alike two masks of one size are: pixels set in both over pixels set in either.</summary>
    public static double Overlap(bool[,] a, bool[,] b)
    {
        int both = 0, either = 0;
        for (var y = 0; y < a.GetLength(1); y++)
        {
            for (var x = 0; x < a.GetLength(0); x++)
            {
                both += a[x, y] && b[x, y] ? 1 : 0;
                either += a[x, y] || b[x, y] ? 1 : 0;
            }
        }
        return either == 0 ? 0 : both / (double)either;
    }
}
