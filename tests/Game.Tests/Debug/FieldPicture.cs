/*
 * Loads a picture into managed memory so that tests can judge it by colour. The constructor copies
 * each pixel and frees the native image. Count and DifferenceFrom then work on the copy alone, so
 * an instance needs no disposal.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Game.Tests.Debug;

/// <summary>The pixels of a PNG written by the game, counted by colour.</summary>
public sealed class FieldPicture
{
    private readonly Color[] pixels;

    public FieldPicture(string path)
    {
        Assert.True(File.Exists(path), "no picture at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            pixels = new Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // Rows follow one another: in a picture 10 wide, x 2 and y 1 land at index 12.
                    pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }

    public int Height { get; }

    public int Count(Func<float, float, float, bool> match) =>
        pixels.Count(p => match(p.R / 255f, p.G / 255f, p.B / 255f));

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    public double DifferenceFrom(FieldPicture other)
    {
        // Equal sizes make one index mean the same place in both pictures.
        Assert.Equal(Width, other.Width);
        Assert.Equal(Height, other.Height);
        var differing = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            // Channel differences are summed and alpha is ignored: 20 in each channel gives 60 and
            // does not count, 61 does.
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
            {
                differing++;
            }
        }
        return (double)differing / pixels.Length;
    }
}
