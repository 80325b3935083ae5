using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Zerin.Engine.Rendering;

/// <summary>
/// A text kept as UTF-8 bytes with every line ended by a NUL, encoded again only when the text changes, with the
/// measured width of each line.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] bytes = { 0 };
    private int[] lineStarts = { 0 };
    private float[] lineWidths = { 0f };
    private int lineCount = 1;
    private string text = string.Empty;
    private Font? measuredFont;
    private int measuredSize;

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
            lineCount = 1;
            for (var i = 0; i < count; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    lineCount++;
                }
            }
            if (lineStarts.Length < lineCount)
            {
                lineStarts = new int[lineCount];
                lineWidths = new float[lineCount];
            }
            lineStarts[0] = 0;
            var line = 1;
            for (var i = 0; i < count; i++)
            {
                // Each line is drawn on its own, so its break becomes the end of its string.
                if (bytes[i] == (byte)'\n')
                {
                    bytes[i] = 0;
                    lineStarts[line++] = i + 1;
                }
            }
            measuredFont = null;
        }
    }

    /// <summary>The lines one after another, each ended by a NUL.</summary>
    public byte[] Bytes => bytes;

    public int LineCount => lineCount;

    public int LineStart(int line) => lineStarts[line];

    /// <summary>The width of every line in the font's own units, as drawn at the first size; needs the window (the font's glyph metrics).</summary>
    public float[] MeasureLines(Font font) => MeasureLines(font, font.LineHeight);

    /// <summary>The width of every line in the font's own units, for a line <paramref name="screenPixels"/> high on the screen.</summary>
    public unsafe float[] MeasureLines(Font font, float screenPixels)
    {
        var size = font.RasterSize(screenPixels);
        if (ReferenceEquals(font, measuredFont) && size == measuredSize)
        {
            return lineWidths;
        }
        var native = font.GetNative(screenPixels);
        fixed (byte* p = bytes)
        {
            for (var i = 0; i < lineCount; i++)
            {
                lineWidths[i] = p[lineStarts[i]] == 0 ? 0f : Raylib.MeasureTextEx(native, (sbyte*)(p + lineStarts[i]), font.LineHeight, font.Spacing).X;
            }
        }
        measuredFont = font;
        measuredSize = size;
        return lineWidths;
    }

    /// <summary>
    /// Draws every line at its place around the anchor, in the current matrix's frame (font units, y down), from the
    /// rasterisation for a line <paramref name="screenPixels"/> high.
    /// </summary>
    /// <returns>The widest line's width in font units.</returns>
    public unsafe float Draw(Font font, TextAnchor anchor, Raylib_cs.Color colour, float screenPixels)
    {
        var widest = 0f;
        var native = font.GetNative(screenPixels);
        var widths = MeasureLines(font, screenPixels);
        var metrics = font.Metrics;
        fixed (byte* p = bytes)
        {
            for (var i = 0; i < lineCount; i++)
            {
                if (p[lineStarts[i]] == 0)
                {
                    continue;
                }
                widest = MathF.Max(widest, widths[i]);
                var origin = TextLayout.LineOrigin(anchor, widths[i], i, lineCount, metrics);
                Raylib.DrawTextEx(native, (sbyte*)(p + lineStarts[i]), origin, font.LineHeight, font.Spacing, colour);
                if (FrameRecording.IsRecording)
                {
                    FrameRecording.Text(native, p + lineStarts[i], origin, font.LineHeight, font.Spacing, colour);
                }
            }
        }
        return widest;
    }

    public static Vector2 Pivot(TextAnchor anchor) => TextLayout.Pivot(anchor);
}
