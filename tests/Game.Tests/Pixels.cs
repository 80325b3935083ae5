using System.Numerics;

namespace Game.Tests;

/// <summary>Robust looks at a picture: averages over a small patch and searches of a region, not single pixels.</summary>
public static class Pixels
{
    /// <summary>The average colour of a (2r+1)² patch, which steps over a stray text or edge pixel.</summary>
    public static (byte R, byte G, byte B) Sample(Png picture, Vector2 at, int r = 3)
    {
        int red = 0, green = 0, blue = 0, n = 0;
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var x = Math.Clamp((int)at.X + dx, 0, picture.Width - 1);
                var y = Math.Clamp((int)at.Y + dy, 0, picture.Height - 1);
                var p = picture[x, y];
                red += p.R;
                green += p.G;
                blue += p.B;
                n++;
            }
        }
        return ((byte)(red / n), (byte)(green / n), (byte)(blue / n));
    }

    public static int Brightness((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3;

    /// <summary>The largest channel difference between the two colours.</summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>How many pixels of the square of half-size <paramref name="r"/> around <paramref name="at"/> match.</summary>
    public static int Count(Png picture, Vector2 at, int r, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)at.Y - r); y <= Math.Min(picture.Height - 1, (int)at.Y + r); y++)
        {
            for (var x = Math.Max(0, (int)at.X - r); x <= Math.Min(picture.Width - 1, (int)at.X + r); x++)
            {
                n += match(picture[x, y]) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>How many pixels of the region differ by more than <paramref name="tolerance"/> between two pictures.</summary>
    public static int Changed(Png a, Png b, Vector2 at, int r, int tolerance = 40)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)at.Y - r); y <= Math.Min(a.Height - 1, (int)at.Y + r); y++)
        {
            for (var x = Math.Max(0, (int)at.X - r); x <= Math.Min(a.Width - 1, (int)at.X + r); x++)
            {
                n += Distance(a[x, y], b[x, y]) > tolerance ? 1 : 0;
            }
        }
        return n;
    }
}
