using System.Numerics;
using Raylib_cs;
using Zerin.Engine.Scenes;
using Zerin.Engine.UI;

namespace Zerin.Engine.Rendering;

/// <summary>A text label on the screen, over everything the cameras drew, placed in pixels from the lower-left corner.</summary>
public sealed class ScreenText : TextLabel
{
    internal override bool HasFrameCallbacks => false;

    public ScreenText()
        : base(TextAnchor.UpperLeft)
    {
    }

    /// <summary>Height of one line in pixels.</summary>
    public float FontSize { get; set; } = 20f;

    /// <summary>Where the anchor sits, in pixels from the lower-left corner of the screen, without a <see cref="RectLayout"/>.</summary>
    public Vector2 Position { get; set; }

    /// <summary>
    /// The anchor's point in pixels: with a <see cref="RectLayout"/> on the object, the matching point of its rectangle
    /// (the upper-left corner for <see cref="TextAnchor.UpperLeft"/>, the centre for middle-centre, ...), else <see cref="Position"/>.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var layout = GetComponent<RectLayout>();
            if (layout is null)
            {
                return Position;
            }
            var rect = layout.ScreenRect;
            var pivot = Utf8Text.Pivot(Anchor);
            return new Vector2(rect.X + (pivot.X * rect.Width), rect.Y + ((1f - pivot.Y) * rect.Height));
        }
    }

    /// <summary>Line height in pixels after the canvas's scale.</summary>
    public float ScreenFontSize => FontSize * (GameObject.GetComponentInParent<ScreenCanvas>()?.ScaleFactor ?? 1f);

    internal override bool IsScreenOverlay => true;

    internal override void Prepare()
    {
        base.Prepare();
        var font = Font ?? Font.Standard;
        font.GetNative(LinePixels(font));
    }

    // The pixel font stays crisp only at whole multiples of its own size.
    private float LinePixels(Font font) =>
        font.IsOutline ? ScreenFontSize : MathF.Max(1f, MathF.Round(ScreenFontSize / font.LineHeight)) * font.LineHeight;

    internal override void Draw(RenderContext context)
    {
        if (utf8.Text.Length == 0 || Color.A <= 0f)
        {
            return;
        }
        var font = Font ?? Font.Standard;
        var pixels = LinePixels(font);
        var scale = pixels / font.LineHeight;
        var position = ScreenPosition;
        position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var glyphToScreen = Matrix4x4.CreateScale(scale, -scale, 1f) * Matrix4x4.CreateTranslation(position.X, position.Y, 0f);
        Rlgl.PushMatrix();
        FrameRecording.Add(static () => Rlgl.PushMatrix());
        RaylibConvert.MultiplyMatrix(glyphToScreen);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.MultiplyMatrix(glyphToScreen);
        }
        var widest = utf8.Draw(font, Anchor, RaylibConvert.ToRaylib(Color), pixels);
        DrawnPixelSize = new Vector2(widest * scale, pixels * utf8.LineCount);
        Rlgl.PopMatrix();
        FrameRecording.Add(static () => Rlgl.PopMatrix());
    }
}
