/*
 * Keeps an RGBA image in CPU memory and mirrors it to the GPU when it is drawn. Edits write to the
 * pixel array, and Apply raises Version to announce them. GetNative compares Version and
 * GraphicsDevice.Generation with the values noted at the last upload, then reuses, overwrites or
 * recreates the GPU texture. Dispose frees only the GPU copy.
 */
using Raylib_cs;
using Color = Zerin.Engine.Scenes.Color;

namespace Zerin.Engine.Rendering;

/// <summary>An RGBA image with 8 bits a channel, rows from the top, uploaded to the GPU on first draw.</summary>
public sealed class Texture2D : IDisposable
{
    private static Texture2D? white;
    private readonly byte[] pixels;
    private Raylib_cs.Texture2D native;
    /// <summary>
    /// Version counts from 0, so -1 matches no version and marks that no GPU copy is held.
    /// </summary>
    private int uploadedVersion = -1;
    private int uploadedGeneration;

    /// <summary>
    /// The checked product throws instead of wrapping: 32768 × 32768 × 4 is 2^32, which an int
    /// would wrap to 0.
    /// </summary>
    public Texture2D(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    /// <param name="rgba">Four bytes a pixel, kept (not copied): call <see cref="Apply"/> after changing it.</param>
    public Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("A texture needs a positive size.");
        }
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel array holds " + rgba.Length + " bytes for " + width + " × " + height + " pixels.", nameof(rgba));
        }
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>One white pixel, the texture of untextured sprites and materials.</summary>
    public static Texture2D White => white ??= new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 });

    public string Name { get; set; } = "texture";

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bilinear filtering when true, nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public byte[] Pixels => pixels;

    public void SetPixel(int x, int y, Color color)
    {
        // A negative int cast to uint becomes huge (-1 gives 4294967295), so one comparison
        // rejects both ends of the range.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(null, "Pixel (" + x + ", " + y + ") is outside a " + Width + " × " + Height + " texture.");
        }
        var c = RaylibConvert.ToRaylib(color);
        // Rows lie one after another, four bytes a pixel: at width 4, pixel (1, 2) starts at (2 ×
        // 4 + 1) × 4 = 36.
        var i = ((y * Width) + x) * 4;
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = c.A;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(null, "Pixel (" + x + ", " + y + ") is outside a " + Width + " × " + Height + " texture.");
        }
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them again.</summary>
    public void Apply() => Version++;

    public void Dispose()
    {
        // A handle from an earlier device generation means nothing to the current device, so it is
        // dropped without an unload call.
        if (uploadedVersion >= 0 && GraphicsDevice.IsAvailable && uploadedGeneration == GraphicsDevice.Generation)
        {
            Raylib.UnloadTexture(native);
        }
        uploadedVersion = -1;
        native = default;
    }

    internal unsafe Raylib_cs.Texture2D GetNative()
    {
        // The device was replaced since the upload; forgetting the version forces a new texture
        // rather than an update through the old handle.
        if (uploadedGeneration != GraphicsDevice.Generation)
        {
            uploadedVersion = -1;
        }
        if (uploadedVersion == Version)
        {
            return native;
        }
        if (uploadedVersion >= 0)
        {
            fixed (byte* p = pixels)
            {
                Raylib.UpdateTexture(native, p);
            }
        }
        else
        {
            fixed (byte* p = pixels)
            {
                // The image only borrows the pinned array during the load call, so it must not go
                // to UnloadImage, which would free memory raylib did not allocate.
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                native = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(native, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        uploadedVersion = Version;
        uploadedGeneration = GraphicsDevice.Generation;
        return native;
    }
}
