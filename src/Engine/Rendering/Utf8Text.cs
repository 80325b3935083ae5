using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Zerin.Engine;

/// <summary>A text kept as NUL-terminated UTF-8 bytes, encoded again only when the text changes, with its measured size.</summary>
internal sealed class Utf8Text
{
    private byte[] bytes = { 0 };
    private string text = string.Empty;
    private Font? measuredFont;
    private Vector2 size;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, text, StringComparison.Ordinal))
            {
                return;
            }
            text = value;
            var count = Encoding.UTF8.GetByteCount(value);
            if (bytes.Length < count + 1)
            {
                bytes = new byte[count + 1];
            }
            Encoding.UTF8.GetBytes(value, 0, value.Length, bytes, 0);
            bytes[count] = 0;
            measuredFont = null;
        }
    }

    public byte[] Bytes => bytes;

    /// <summary>The block's size in the font's own pixels; needs the window (the font's glyph metrics).</summary>
    public unsafe Vector2 Measure(Font font)
    {
        if (ReferenceEquals(font, measuredFont))
        {
            return size;
        }
        fixed (byte* p = bytes)
        {
            size = Raylib.MeasureTextEx(font.GetNative(), (sbyte*)p, font.LineHeight, font.Spacing);
        }
        measuredFont = font;
        return size;
    }

    public static Vector2 Pivot(TextAnchor anchor) => new(((int)anchor % 3) * 0.5f, ((int)anchor / 3) * 0.5f);
}
