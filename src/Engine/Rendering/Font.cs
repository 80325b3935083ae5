using Raylib_cs;

namespace Zerin.Engine;

/// <summary>A font for text labels: raylib's built-in one unless a TTF file is loaded.</summary>
public sealed class Font : IDisposable
{
    private static Font? defaultFont;
    private readonly string? path;
    private readonly int pixelSize;
    private readonly int[]? codepoints;
    private Raylib_cs.Font native;
    private bool loaded;
    private int loadedGeneration;

    private Font(string? path, int pixelSize, int[]? codepoints)
    {
        this.path = path;
        this.pixelSize = pixelSize;
        this.codepoints = codepoints;
        Metrics = FontMetrics.WholeLine(LineHeight);
    }

    /// <summary>raylib's built-in font, 10 pixels a line.</summary>
    public static Font Default => defaultFont ??= new Font(null, 10, null);

    /// <summary>A TTF or OTF file rasterised at <paramref name="pixelSize"/> for the listed characters (Latin-1 when none); loaded on first draw.</summary>
    public static Font FromFile(string path, int pixelSize, string? characters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (pixelSize <= 0)
        {
            throw new ArgumentException("The pixel size must be positive.", nameof(pixelSize));
        }
        int[]? points = null;
        if (characters is not null)
        {
            var list = new List<int>();
            foreach (var rune in characters.EnumerateRunes())
            {
                if (!list.Contains(rune.Value))
                {
                    list.Add(rune.Value);
                }
            }
            points = list.ToArray();
        }
        return new Font(path, pixelSize, points);
    }

    /// <summary>Height of a line in the font's own pixels.</summary>
    public int LineHeight => path is null ? 10 : pixelSize;

    /// <summary>Pixels between characters at the font's own size.</summary>
    public float Spacing => path is null ? 1f : 0f;

    /// <summary>Where capitals begin and stand within a line; read from the glyphs once the font is loaded, the whole line before.</summary>
    public FontMetrics Metrics { get; private set; }

    public void Dispose()
    {
        if (loaded && path is not null && GraphicsDevice.IsAvailable && loadedGeneration == GraphicsDevice.Generation)
        {
            Raylib.UnloadFont(native);
        }
        loaded = false;
    }

    internal unsafe Raylib_cs.Font GetNative()
    {
        if (loaded && loadedGeneration == GraphicsDevice.Generation)
        {
            return native;
        }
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
                    native = Raylib.LoadFontEx((sbyte*)f, pixelSize, p, codepoints?.Length ?? 0);
                }
            }
        }
        if (path is not null)
        {
            Raylib.SetTextureFilter(native.Texture, TextureFilter.Bilinear);
        }
        loaded = true;
        loadedGeneration = GraphicsDevice.Generation;
        Metrics = ReadMetrics(native, LineHeight);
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
