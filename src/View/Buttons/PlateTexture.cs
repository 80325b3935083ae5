namespace Game.View;

/// <summary>
/// The image of a label plate: a rounded card with a light bevel along its top, a shaded one along its bottom and a
/// thin dark outline, drawn in greys so that a sprite's colour tints the whole plate.
/// </summary>
public static class PlateTexture
{
    /// <summary>Texture pixels per world unit of plate.</summary>
    public const int PixelsPerUnit = 200;

    private static readonly Dictionary<(int Width, int Height), Texture2D> cache = new();

    /// <summary>A plate image for a sprite of <paramref name="worldWidth"/> by <paramref name="worldHeight"/> units, shared by equal sizes.</summary>
    public static Texture2D For(float worldWidth, float worldHeight)
    {
        var w = Math.Clamp((int)MathF.Round(worldWidth * PixelsPerUnit), 8, 1024);
        var h = Math.Clamp((int)MathF.Round(worldHeight * PixelsPerUnit), 8, 1024);
        if (!cache.TryGetValue((w, h), out var texture))
        {
            texture = Create(w, h);
            cache[(w, h)] = texture;
        }
        return texture;
    }

    public static Texture2D Create(int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = "plate", Smooth = true };
        var radius = Math.Min(width, height) * 0.22f;
        var bevel = Math.Max(2f, Math.Min(width, height) * 0.07f);
        var outline = Math.Max(1.5f, Math.Min(width, height) * 0.025f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Texture rows run from the top; the shading counts from the bottom.
                var (grey, alpha) = Shade(x + 0.5f, height - y - 0.5f, width, height, radius, bevel, outline);
                texture.SetPixel(x, y, new Color(grey, grey, grey, alpha));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Grey and coverage of the plate at a pixel centre; y counts from the image's bottom row.</summary>
    public static (float Grey, float Alpha) Shade(float x, float y, int width, int height, float radius, float bevel, float outline)
    {
        // Signed distance to the rounded rectangle's edge, negative inside.
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        var qx = MathF.Abs(x - hx) - (hx - radius);
        var qy = MathF.Abs(y - hy) - (hy - radius);
        var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        var d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        var alpha = Math.Clamp(0.5f - d, 0f, 1f);
        var depth = -d;
        var grey = 0.93f;
        if (depth < outline)
        {
            grey = 0.38f;
        }
        else if (depth < outline + bevel)
        {
            // Light falls from above: the upper rim catches it, the lower one is in shade.
            var up = y > hy ? 1f : -1f;
            var k = 1f - ((depth - outline) / bevel);
            grey = up > 0f ? 0.93f + (0.07f * k) : 0.93f - (0.2f * k);
        }
        return (grey, alpha);
    }
}
