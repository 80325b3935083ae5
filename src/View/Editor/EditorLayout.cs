using System.Numerics;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Places the editor's rows for the window's shape and size. A portrait window has them in bands above and below the
/// field; a wide one has little room there but much beside the field, so there the upper rows go to its left and the
/// lower ones (the answer, the palette and the tools) to its right, grown as the puzzle menu grows. Either way every
/// text is made tall enough to read and the rows wrap to the room they have.
/// </summary>
public sealed class EditorLayout : BaseBehaviour
{
    /// <summary>How much of a line's height one letter takes across, on average and a little over, in the typeface.</summary>
    public const float LetterWidth = 0.6f;

    /// <summary>Half the width the field takes in a wide window, in the rows' units: the rows stay outside it.</summary>
    public const float FieldHalfWidth = 1.5f;

    /// <summary>Where the field's band ends above and below the middle in a portrait window.</summary>
    public const float FieldTop = 1.05f;

    public const float FieldBottom = -0.92f;

    private const float Margin = 0.12f;
    private const float Gap = 0.05f;
    // Nearer the camera than the rows, the list's letters look a little larger.
    private const float ListDepth = 0.4f;
    private const float ListBuiltText = 0.05f;
    private static readonly Vector2 ListPlate = new(1.85f, 2.3f);

    private readonly Dictionary<Transform, Vector3> placed = [];
    private int arrangedWidth;
    private int arrangedHeight;

    public List<ButtonBlock> TopTools { get; } = [];

    public List<ButtonBlock> Palette { get; } = [];

    public List<ButtonBlock> BottomTools { get; } = [];

    public TextRenderer? Status { get; set; }

    public TextRenderer? Checks { get; set; }

    public TextRenderer? Message { get; set; }

    /// <summary>The solve's bar, which stands under the answer; it is <see cref="BarWidth"/> long as built.</summary>
    public Transform? Bar { get; set; }

    public float BarWidth { get; set; } = 1.6f;

    /// <summary>The size of the buttons' captions as built.</summary>
    public float CaptionSize { get; set; } = 0.055f;

    /// <summary>The size of the editor's own lines as built, the smallest of them.</summary>
    public float TextSize { get; set; } = 0.05f;

    /// <summary>The overlay of saved levels, grown and its letters with it until they read.</summary>
    public Transform? List { get; set; }

    public List<TextRenderer> ListTexts { get; } = [];

    /// <summary>How far in front of the camera the rows stand.</summary>
    public float Distance { get; set; } = 6f;

    public float FieldOfView { get; set; } = FieldLook.CameraFieldOfView;

    /// <summary>Whether the rows stand beside the field now.</summary>
    public bool Wide { get; private set; }

    /// <summary>How many letters a line of the editor's texts holds now.</summary>
    public int TextColumns { get; private set; } = 52;

    /// <summary>How many letters a row of the list holds beside its buttons, and across the whole plate.</summary>
    public int ListColumns { get; private set; } = 30;

    public int ListWideColumns { get; private set; } = 44;

    /// <summary>Called after every arrangement, for the texts to wrap again to the new room.</summary>
    public Action? Arranged { get; set; }

    /// <summary>Where a button was placed last, in its parent's units; its built place before the first arrangement.</summary>
    public Vector3 PlaceOf(ButtonBlock button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return placed.TryGetValue(button.Transform, out var at) ? at : button.Transform.LocalPosition;
    }

    public void Apply()
    {
        arrangedWidth = Screen.Width;
        arrangedHeight = Screen.Height;
        var halfHeight = Distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        var halfWidth = MathF.Min(PuzzleMenuLayout.MostReach, halfHeight * Screen.Aspect);
        var pixelsPerUnit = Math.Max(1, Screen.Height) / (2f * halfHeight);
        // A little over the least, so rounding on the way to the screen never takes a line under it.
        var line = PuzzleMenuLayout.CaptionLinePixels * 1.05f / pixelsPerUnit;
        Wide = Screen.Aspect >= PuzzleMenuLayout.WideAspect;
        var s = Wide ? PuzzleMenuLayout.ScaleFor(CaptionSize, halfHeight, Screen.Height) : 1f;
        var caption = MathF.Max(CaptionSize, line);
        var text = MathF.Max(TextSize, line);

        float upperLeft, upperRight, lowerLeft, lowerRight, upperTop, lowerTop;
        if (Wide)
        {
            (upperLeft, upperRight) = (-halfWidth + Margin, -FieldHalfWidth);
            (lowerLeft, lowerRight) = (FieldHalfWidth, halfWidth - Margin);
            upperTop = lowerTop = halfHeight - Margin;
        }
        else
        {
            (upperLeft, upperRight) = (lowerLeft, lowerRight) = (-halfWidth + Margin, halfWidth - Margin);
            upperTop = halfHeight - Margin;
            lowerTop = FieldBottom;
        }
        // Four buttons across is the least a row is given: past that the blocks shrink back towards their built size.
        var face = TopTools.Concat(Palette).Concat(BottomTools).Select(static b => b.BlockSize.X).DefaultIfEmpty(0.22f).Max();
        s = MathF.Max(1f, MathF.Min(s, (upperRight - upperLeft) / (4f * (face + Gap))));

        var y = upperTop;
        y = Buttons(TopTools, upperLeft, upperRight, y, s, caption);
        TextColumns = Math.Max(12, (int)((upperRight - upperLeft) / (LetterWidth * text)));
        y = Text(Status, upperLeft, y, text, 2);
        _ = Text(Checks, upperLeft, y, text, 0);

        y = lowerTop;
        y = Text(Message, lowerLeft, y, text, 2);
        if (Bar is not null)
        {
            var length = MathF.Min(BarWidth, lowerRight - lowerLeft);
            Bar.LocalPosition = new Vector3(lowerLeft, y - 0.03f, Distance);
            Bar.LocalScale = new Vector3(length / BarWidth, 1f, 1f);
            y -= 0.08f;
        }
        y = Buttons(Palette, lowerLeft, lowerRight, y, s, caption);
        _ = Buttons(BottomTools, lowerLeft, lowerRight, y, s, caption);

        ArrangeList(halfHeight, halfWidth, line);
        Arranged?.Invoke();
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

    /// <summary>Lays <paramref name="row"/> out from <paramref name="top"/> down, as many a line as fit; returns the next free height.</summary>
    private float Buttons(List<ButtonBlock> row, float left, float right, float top, float s, float caption)
    {
        if (row.Count == 0)
        {
            return top;
        }
        var captions = row.Select(CaptionOf).OfType<TextRenderer>().ToList();
        var letters = captions.Select(static c => c.Text.Length).DefaultIfEmpty(0).Max();
        var face = row.Select(static b => b.BlockSize.X).Max() * s;
        var height = row.Select(static b => b.BlockSize.Y).Max() * s;
        var pitch = MathF.Max(face, letters * LetterWidth * caption) + (Gap * s);
        var perLine = Math.Max(1, (int)((right - left + (Gap * s)) / pitch));
        var lines = (row.Count + perLine - 1) / perLine;
        // Lines as even as they can be: seven buttons four and three rather than six and one.
        perLine = (row.Count + lines - 1) / lines;
        var y = top - (height / 2f);
        for (var i = 0; i < row.Count; i++)
        {
            var column = i % perLine;
            if (i > 0 && column == 0)
            {
                y -= height + caption + (Gap * 2f * s);
            }
            var button = row[i];
            var at = new Vector3(left + (pitch / 2f) + (column * pitch), y, Distance);
            button.Transform.LocalPosition = at;
            button.Transform.LocalScale = new Vector3(s);
            placed[button.Transform] = at;
            if (CaptionOf(button) is { } label)
            {
                label.FontSize = caption / s;
                label.Transform.LocalPosition = new Vector3(0f, (-button.BlockSize.Y / 2f) - (0.01f + (caption * 0.6f)) / s, 0f);
            }
        }
        return y - (height / 2f) - caption - (Gap * 3f * s);
    }

    private float Text(TextRenderer? label, float left, float top, float size, int reservedLines)
    {
        if (label is null)
        {
            return top;
        }
        label.FontSize = size;
        label.Anchor = TextAnchor.UpperLeft;
        label.Transform.LocalPosition = new Vector3(left, top, Distance);
        return top - (reservedLines * size * TextLayout.LineSpacing) - Gap;
    }

    private void ArrangeList(float halfHeight, float halfWidth, float line)
    {
        if (List is null)
        {
            return;
        }
        var depth = Distance - ListDepth;
        var near = depth / Distance;
        var readable = line * near;
        var fit = MathF.Min(((2f * halfHeight * near) - (2f * Margin)) / ListPlate.Y, ((2f * halfWidth * near) - (2f * Margin)) / ListPlate.X);
        var k = MathF.Max(1f, MathF.Min(fit, readable / ListBuiltText));
        List.LocalScale = new Vector3(k);
        var size = MathF.Max(ListBuiltText, readable / k);
        foreach (var label in ListTexts)
        {
            label.FontSize = size;
        }
        // The rows' words run from the plate's left edge to the edit buttons; a title or a refused file's row has the plate's width.
        ListColumns = Math.Max(10, (int)(1.2f / (LetterWidth * size)));
        ListWideColumns = Math.Max(14, (int)(1.72f / (LetterWidth * size)));
    }

    private static TextRenderer? CaptionOf(ButtonBlock button) =>
        button.Transform.Find("Body/Caption")?.GameObject.GetComponent<TextRenderer>();
}
