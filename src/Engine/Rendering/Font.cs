using Raylib_cs;

namespace Zerin.Engine.Rendering;

/// <summary>
/// A font for text labels: raylib's built-in pixel font unless a TTF or OTF file is given. A file's outlines are
/// rasterised again for each size the text is drawn at (to the next step of a ladder of sizes), so a label is as crisp
/// in a short window as in a tall one instead of a small picture of its letters stretched or squeezed.
/// </summary>
public sealed class Font : IDisposable
{
    /// <summary>The rasterised sizes, each about a sixth above the one before: a label is drawn from the first not smaller than it.</summary>
    public static readonly IReadOnlyList<int> SizeLadder = [8, 9, 10, 11, 12, 14, 16, 18, 20, 23, 26, 30, 34, 39, 45, 52, 60, 69, 80, 92, 106, 122, 140, 160];

    private static Font? defaultFont;
    private static Font? standard;
    private readonly string? path;
    private readonly int pixelSize;
    private readonly int[]? codepoints;
    private readonly Dictionary<int, Raylib_cs.Font> natives = new();
    private int loadedGeneration = -1;
    private bool metricsRead;

    private Font(string? path, int pixelSize, int[]? codepoints)
    {
        this.path = path;
        this.pixelSize = pixelSize;
        this.codepoints = codepoints;
        Metrics = FontMetrics.WholeLine(LineHeight);
    }

    /// <summary>raylib's built-in font, 10 pixels a line.</summary>
    public static Font Default => defaultFont ??= new Font(null, 10, null);

    /// <summary>The font of every label that names none: <see cref="Default"/> until the game gives its own.</summary>
    public static Font Standard
    {
        get => standard ?? Default;
        set => standard = value;
    }

    /// <summary>
    /// A TTF or OTF file for the listed characters (Latin-1 when none), laid out in units of <paramref name="pixelSize"/>
    /// a line; each size it is drawn at is rasterised on first use.
    /// </summary>
    public static Font FromFile(string path, int pixelSize, string? characters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (pixelSize <= 0)
        {
            throw new ArgumentException("The pixel size must be positive.", nameof(pixelSize));
        }
        var list = new List<int>();
        if (characters is null)
        {
            for (var c = 32; c < 127; c++)
            {
                list.Add(c);
            }
            for (var c = 160; c < 256; c++)
            {
                list.Add(c);
            }
        }
        else
        {
            foreach (var rune in characters.EnumerateRunes())
            {
                if (!list.Contains(rune.Value))
                {
                    list.Add(rune.Value);
                }
            }
        }
        return new Font(path, pixelSize, list.ToArray());
    }

    /// <summary>Whether the letters are outlines drawn at any size rather than the built-in pixel font.</summary>
    public bool IsOutline => path is not null;

    /// <summary>Height of a line in the font's own units (pixels of its design size).</summary>
    public int LineHeight => path is null ? 10 : pixelSize;

    /// <summary>Units between characters at the font's own size.</summary>
    public float Spacing => path is null ? 1f : 0f;

    /// <summary>Where capitals begin and stand within a line; read from the glyphs once the font is loaded, the whole line before.</summary>
    public FontMetrics Metrics { get; private set; }

    /// <summary>The size from the ladder that a line <paramref name="screenPixels"/> high is drawn from; the design size for the pixel font.</summary>
    public int RasterSize(float screenPixels)
    {
        if (path is null)
        {
            return LineHeight;
        }
        foreach (var size in SizeLadder)
        {
            if (size >= screenPixels)
            {
                return size;
            }
        }
        return SizeLadder[^1];
    }

    public void Dispose()
    {
        if (path is not null && GraphicsDevice.IsAvailable && loadedGeneration == GraphicsDevice.Generation)
        {
            foreach (var native in natives.Values)
            {
                Raylib.UnloadFont(native);
            }
        }
        natives.Clear();
    }

    internal Raylib_cs.Font GetNative() => GetNative(LineHeight);

    /// <summary>The rasterisation for a line <paramref name="screenPixels"/> high.</summary>
    internal unsafe Raylib_cs.Font GetNative(float screenPixels)
    {
        if (loadedGeneration != GraphicsDevice.Generation)
        {
            // The textures of an earlier window are gone with it.
            natives.Clear();
            loadedGeneration = GraphicsDevice.Generation;
        }
        var size = RasterSize(screenPixels);
        if (natives.TryGetValue(size, out var found))
        {
            return found;
        }
        Raylib_cs.Font native;
        if (path is null)
        {
            native = Raylib.GetFontDefault();
        }
        else
        {
            var file = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* f = file)
            {
                fixed (int* p = codepoints)
                {
                    native = Raylib.LoadFontEx((sbyte*)f, size, p, codepoints?.Length ?? 0);
                }
            }
            Raylib.SetTextureFilter(native.Texture, TextureFilter.Bilinear);
        }
        natives[size] = native;
        if (!metricsRead)
        {
            metricsRead = true;
            Metrics = ReadMetrics(native, LineHeight);
        }
        return native;
    }

    /// <summary>The capital H's first and last rows of ink give the cap top and the baseline.</summary>
    private static unsafe FontMetrics ReadMetrics(Raylib_cs.Font font, int lineHeight)
    {
        var whole = FontMetrics.WholeLine(lineHeight);
        if (font.Glyphs == null || font.GlyphCount <= 0 || font.BaseSize <= 0)
        {
            return whole;
        }
        var index = Raylib.GetGlyphIndex(font, 'H');
        if (index < 0 || index >= font.GlyphCount)
        {
            return whole;
        }
        var glyph = font.Glyphs[index];
        var image = glyph.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return whole;
        }
        int first = -1, last = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (Raylib.GetImageColor(image, x, y).A > 0)
                {
                    if (first < 0)
                    {
                        first = y;
                    }
                    last = y;
                    break;
                }
            }
        }
        if (first < 0)
        {
            return whole;
        }
        var k = lineHeight / (float)font.BaseSize;
        return new FontMetrics(lineHeight, (glyph.OffsetY + first) * k, (glyph.OffsetY + last + 1) * k);
    }
}
