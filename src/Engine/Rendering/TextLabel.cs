using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>What every text label draws: its text, in a font and colour, placed by an anchor point.</summary>
public abstract class TextLabel : Renderer
{
    // The text keeps its UTF-8 bytes, so drawing it each frame does not encode it again.
    private protected readonly Utf8Text utf8 = new();

    private protected TextLabel(TextAnchor anchor)
    {
        Anchor = anchor;
    }

    public string Text
    {
        get => utf8.Text;
        set => utf8.Text = value;
    }

    public Font? Font { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; }

    /// <summary>The size the text had on the screen when it was last drawn, in pixels (the widest line, the lines' height); zero before.</summary>
    public System.Numerics.Vector2 DrawnPixelSize { get; private protected set; }
}
