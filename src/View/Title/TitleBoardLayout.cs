using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Lays the title board out for the window's shape. The board is built for a portrait window, one column: the heading
/// (name, tagline, diorama, clear rate) above the buttons. A landscape window shows that column small in the middle of
/// a wide empty screen, so there the heading stands on the left and the buttons on the right, each grown to use the
/// height. Whatever button the builder puts among the controls is measured, so the row can take one more.
/// </summary>
public sealed class TitleBoardLayout : BaseBehaviour
{
    /// <summary>Room left round and between the two halves, in board units.</summary>
    public const float Margin = 0.7f;

    /// <summary>How far the heading grows at most: past this the name and the diorama would crowd the window's top and bottom.</summary>
    public const float MostHeadingScale = 1.7f;

    public const float MostControlsScale = 1.8f;

    /// <summary>A landscape layout is used only when it grows the buttons at least this much over the column.</summary>
    public const float LeastGain = 1.1f;

    /// <summary>The widest gap between the two halves; a very wide window keeps them together in its middle.</summary>
    public const float MostGap = 2.5f;

    private int arrangedWidth;
    private int arrangedHeight;

    /// <summary>The name, tagline and clear rate on the board.</summary>
    public Transform? Heading { get; set; }

    /// <summary>The diorama's root; it follows the heading.</summary>
    public Transform? Scenery { get; set; }

    /// <summary>Every button block of the board.</summary>
    public Transform? Controls { get; set; }

    /// <summary>Whether the last arrangement was the landscape one.</summary>
    public bool Landscape { get; private set; }

    /// <summary>Where the two halves stand and how much they grow, for a window of this width-to-height ratio.</summary>
    public static Arrangement Arrange(float aspect, BoardBox heading, BoardBox controls)
    {
        var halfHeight = SceneValues.TitleFocusDistance * MathF.Tan(SceneValues.TitleFieldOfView * MathF.PI / 360f);
        var height = (2f * halfHeight) - (2f * Margin);
        var width = 2f * halfHeight * aspect;
        // One scale for both while the width limits them, so neither half dwarfs the other.
        var across = (width - (3f * Margin)) / (heading.Width + controls.Width);
        var controlsScale = MathF.Min(MostControlsScale, MathF.Min(across, height / controls.Height));
        var headingScale = MathF.Min(MostHeadingScale, MathF.Min(across, height / heading.Height));
        if (controlsScale < LeastGain)
        {
            return Arrangement.Column;
        }
        var a = heading.Width * headingScale;
        var b = controls.Width * controlsScale;
        var gap = MathF.Min(MostGap, (width - a - b) / 3f);
        var left = -(a + gap + b) / 2f;
        // Each half is centred on its own middle: the node's origin is the board's, so its box is moved by its scale.
        var headingAt = new Vector3(left + (a / 2f), 0f, 0f) - (heading.Center * headingScale);
        var controlsAt = new Vector3(left + a + gap + (b / 2f), 0f, 0f) - (controls.Center * controlsScale);
        return new Arrangement(true, headingAt with { Z = 0f }, headingScale, controlsAt with { Z = 0f }, controlsScale);
    }

    /// <summary>The box the button blocks under <paramref name="controls"/> take on the board as built, captions included.</summary>
    public static BoardBox Measure(Transform controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var buttons = new List<ButtonBlock>();
        controls.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        if (buttons.Count == 0)
        {
            return new BoardBox(Vector2.Zero, Vector2.One);
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var button in buttons)
        {
            var at = button.Transform.LocalPosition;
            var scale = button.Transform.LocalScale;
            var half = new Vector2(button.BlockSize.X, button.BlockSize.Y) * 0.5f;
            var bottom = -half.Y;
            if (button.Transform.Find("Body/Caption") is { } caption && caption.GameObject.GetComponent<TextRenderer>() is { } text)
            {
                var lines = text.Text.Count(static c => c == '\n') + 1;
                bottom = MathF.Min(bottom, caption.LocalPosition.Y - (lines * text.FontSize * TextLayout.LineSpacing / 2f));
            }
            min = Vector2.Min(min, new Vector2(at.X - (half.X * scale.X), at.Y + (bottom * scale.Y)));
            max = Vector2.Max(max, new Vector2(at.X + (half.X * scale.X), at.Y + (half.Y * scale.Y)));
        }
        return new BoardBox(min, max);
    }

    /// <summary>Places the halves for the screen's present size.</summary>
    public void Apply()
    {
        if (Heading is null || Controls is null)
        {
            return;
        }
        arrangedWidth = Screen.Width;
        arrangedHeight = Screen.Height;
        var arrangement = Arrange(Screen.Aspect, SceneValues.TitleHeadingBox, Measure(Controls));
        Landscape = arrangement.Landscape;
        Place(Heading, arrangement.HeadingAt, arrangement.HeadingScale);
        if (Scenery is not null)
        {
            Place(Scenery, arrangement.HeadingAt, arrangement.HeadingScale);
        }
        Place(Controls, arrangement.ControlsAt, arrangement.ControlsScale);
    }

    protected override void Start() => Apply();

    // A window can be resized or go full screen at any time.
    protected override void Update()
    {
        if (Screen.Width != arrangedWidth || Screen.Height != arrangedHeight)
        {
            Apply();
        }
    }

    private static void Place(Transform node, Vector3 at, float scale)
    {
        node.LocalPosition = at;
        node.LocalScale = new Vector3(scale);
    }

    /// <summary>A box on the board, in its units, y upwards.</summary>
    public readonly record struct BoardBox(Vector2 Min, Vector2 Max)
    {
        public float Width => Max.X - Min.X;

        public float Height => Max.Y - Min.Y;

        public Vector3 Center => new((Min.X + Max.X) / 2f, (Min.Y + Max.Y) / 2f, 0f);
    }

    /// <summary>Where the heading and the controls stand on the board and how much each grows.</summary>
    public readonly record struct Arrangement(bool Landscape, Vector3 HeadingAt, float HeadingScale, Vector3 ControlsAt, float ControlsScale)
    {
        /// <summary>The board as built, for a portrait window.</summary>
        public static readonly Arrangement Column = new(false, Vector3.Zero, 1f, Vector3.Zero, 1f);
    }
}
