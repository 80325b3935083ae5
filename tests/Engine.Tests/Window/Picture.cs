using System.Numerics;

namespace Zerin.Engine.Tests.Window;

/// <summary>A PNG read back into memory, addressed like the engine's screen: pixels from the lower-left corner.</summary>
public sealed class Picture
{
    private readonly Color[] pixels;

    public Picture(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            if (Width == 0 || Height == 0)
            {
                throw new InvalidOperationException("The picture " + path + " could not be read.");
            }
            pixels = new Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    pixels[(y * Width) + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at screen position (x, y), y counted upwards from the bottom row.</summary>
    public Color At(int x, int y) => pixels[((Height - 1 - y) * Width) + x];

    /// <summary>The mean colour of the square of side 2·radius+1 around a screen point.</summary>
    public Color Mean(Vector2 point, int radius = 2)
    {
        var sum = Vector4.Zero;
        var count = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var x = (int)MathF.Round(point.X) + dx;
                var y = (int)MathF.Round(point.Y) + dy;
                if (x >= 0 && x < Width && y >= 0 && y < Height)
                {
                    sum += At(x, y).ToVector4();
                    count++;
                }
            }
        }
        return count == 0 ? Color.Clear : Color.FromVector4(sum / count);
    }

    /// <summary>How many pixels in a rectangle (screen coordinates) satisfy the test.</summary>
    public int Count(RectF rect, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                if (x >= 0 && x < Width && y >= 0 && y < Height && test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
