using System.Numerics;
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
    public const float LetterWidth = 0.5f;

    /// <summary>Half the width the field takes in a wide window, in the rows' units: the rows stay outside it.</summary>
    public const float FieldHalfWidth = 1.3f;

    /// <summary>Where the field's band ends above and below the middle in a portrait window.</summary>
    public const float FieldTop = 1.05f;

    public const float FieldBottom = -0.92f;

    private const float Margin = 0.12f;
    private const float Gap = 0.05f;
    // About the longest of the editor's answers and hints, as letters on one line.
    private const int LongestMessage = 90;
    // A side narrower than this holds too few buttons a line to be worth leaving the bands for.
    private const float LeastSideRoom = 1f;
    // Nearer the camera than the rows, the list's letters look a little larger.
    private const float ListDepth = 0.4f;
    private const float ListBuiltText = 0.05f;
    private static readonly Vector2 ListPlate = new(1.85f, 2.3f);

    private readonly Dictionary<Transform, Vector3> placed = [];
    private readonly Dictionary<TextRenderer, float> builtSizes = [];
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

    /// <summary>The list's edit, play and close buttons, whose letters grow with the rows'.</summary>
    public List<ButtonBlock> ListButtons { get; } = [];

    /// <summary>How far in front of the camera the rows stand.</summary>
    public float Distance { get; set; } = 6f;

    public float FieldOfView { get; set; } = FieldLook.CameraFieldOfView;

    /// <summary>Whether the rows stand beside the field now.</summary>
    public bool Wide { get; private set; }

    /// <summary>How many letters a line of the editor's texts holds now.</summary>
    public int TextColumns { get; private set; } = 52;

    /// <summary>How many letters a line of the answer holds, and how many lines it has.</summary>
    public int MessageColumns { get; private set; } = 52;

    public int MessageLines { get; private set; } = 2;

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
        var floor = -halfHeight + (Margin / 2f);
        var sideRoom = halfWidth - Margin - FieldHalfWidth;
        // Beside the field where the puzzle menu goes beside it, and also where the bands above and below the field
        // cannot hold the rows with letters this tall.
        Wide = Screen.Aspect >= PuzzleMenuLayout.WideAspect
            || (sideRoom >= LeastSideRoom && Arrange(false, 1f, halfHeight, halfWidth, line, place: false) < floor);
        var s = 1f;
        if (Wide)
        {
            s = PuzzleMenuLayout.ScaleFor(CaptionSize, halfHeight, Screen.Height);
            // The blocks grow back towards their built size while a side cannot hold them grown.
            while (s > 1f && Arrange(true, s, halfHeight, halfWidth, line, place: false) < floor)
            {
                s = MathF.Max(1f, s * 0.92f);
            }
        }
        _ = Arrange(Wide, s, halfHeight, halfWidth, line, place: true);
        ArrangeList(halfHeight, halfWidth, line);
        Arranged?.Invoke();
    }

    /// <summary>Lays the rows out, or only measures them; returns the lowest height either side reaches.</summary>
    private float Arrange(bool wide, float s, float halfHeight, float halfWidth, float line, bool place)
    {
        var caption = MathF.Max(CaptionSize, line);
        var text = MathF.Max(TextSize, line);
        float upperLeft, upperRight, lowerLeft, lowerRight, upperTop, lowerTop;
        if (wide)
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
        y = Buttons(TopTools, upperLeft, upperRight, y, s, caption, place);
        var columns = Math.Max(12, (int)((upperRight - upperLeft) / (LetterWidth * text)));
        y = Text(Status, upperLeft, y, text, 2, place);
        // The checks have the rest of their side; two lines of them at least.
        var upperBottom = y - (2f * text * TextLayout.LineSpacing);
        _ = Text(Checks, upperLeft, y, text, 0, place);

        // The answer has as many lines as the longest message takes at this width, up to a few.
        var messageColumns = Math.Max(12, (int)((lowerRight - lowerLeft) / (LetterWidth * text)));
        var messageLines = Math.Clamp((LongestMessage + messageColumns - 1) / messageColumns, 2, 5);
        y = lowerTop;
        y = Text(Message, lowerLeft, y, text, messageLines, place);
        if (Bar is not null)
        {
            if (place)
            {
                var length = MathF.Min(BarWidth, lowerRight - lowerLeft);
                Bar.LocalPosition = new Vector3(lowerLeft, y - 0.03f, Distance);
                Bar.LocalScale = new Vector3(length / BarWidth, 1f, 1f);
            }
            y -= 0.06f;
        }
        y = Buttons(Palette, lowerLeft, lowerRight, y, s, caption, place);
        y = Buttons(BottomTools, lowerLeft, lowerRight, y, s, caption, place);
        if (place)
        {
            TextColumns = columns;
            MessageColumns = messageColumns;
            MessageLines = messageLines;
        }
        return MathF.Min(upperBottom, y);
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
    private float Buttons(List<ButtonBlock> row, float left, float right, float top, float s, float caption, bool place)
    {
        if (row.Count == 0)
        {
            return top;
        }
        var captions = row.Select(CaptionOf).OfType<TextRenderer>().ToList();
        var letters = captions.Select(static c => c.Text.Length).DefaultIfEmpty(0).Max();
        var face = row.Select(static b => b.BlockSize.X).Max() * s;
        var height = row.Select(static b => b.BlockSize.Y).Max() * s;
        var gap = Gap * s;
        var room = right - left + gap;
        var across = letters * LetterWidth * caption;
        // Captions may take turns at two heights, so each has the room of two buttons: fewer lines of buttons for one
        // more line of captions, where that is the shorter.
        var (plainPitch, turnPitch) = (MathF.Max(face, across) + gap, MathF.Max(face, (across / 2f) + gap) + gap);
        var (plainLines, turnLines) = (LinesFor(row.Count, room, plainPitch), LinesFor(row.Count, room, turnPitch));
        var plainHeight = plainLines * (height + caption);
        var turnHeight = turnLines * (height + (2f * caption * TextLayout.LineSpacing));
        var turns = turnHeight < plainHeight - 0.001f;
        var pitch = turns ? turnPitch : plainPitch;
        var lines = turns ? turnLines : plainLines;
        var captionLines = turns ? 1f + TextLayout.LineSpacing : 1f;
        // Lines as even as they can be: seven buttons four and three rather than six and one.
        var perLine = (row.Count + lines - 1) / lines;
        var y = top - (height / 2f);
        for (var i = 0; i < row.Count; i++)
        {
            var column = i % perLine;
            if (i > 0 && column == 0)
            {
                y -= height + (caption * captionLines) + (gap * 2f);
            }
            if (!place)
            {
                continue;
            }
            var button = row[i];
            var at = new Vector3(left + (pitch / 2f) + (column * pitch), y, Distance);
            button.Transform.LocalPosition = at;
            button.Transform.LocalScale = new Vector3(s);
            placed[button.Transform] = at;
            if (FaceOf(button) is { } faceLetters)
            {
                faceLetters.FontSize = FaceSize(faceLetters, caption / s, button.BlockSize.X);
            }
            if (CaptionOf(button) is { } label)
            {
                var lower = turns && column % 2 == 1 ? caption * TextLayout.LineSpacing : 0f;
                label.FontSize = caption / s;
                label.Transform.LocalPosition = new Vector3(0f, (-button.BlockSize.Y / 2f) - ((0.01f + (caption * 0.6f) + lower) / s), 0f);
            }
        }
        return y - (height / 2f) - (caption * captionLines) - gap;
    }

    private static int LinesFor(int count, float room, float pitch)
    {
        var perLine = Math.Max(1, (int)(room / pitch));
        return (count + perLine - 1) / perLine;
    }

    private float Text(TextRenderer? label, float left, float top, float size, int reservedLines, bool place)
    {
        if (label is null)
        {
            return top;
        }
        if (place)
        {
            label.FontSize = size;
            label.Anchor = TextAnchor.UpperLeft;
            label.Transform.LocalPosition = new Vector3(left, top, Distance);
        }
        return top - (reservedLines * size * TextLayout.LineSpacing) - (Gap / 2f);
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
        // The plate stands a little above the middle, over the field.
        var lift = MathF.Abs(List.LocalPosition.Y);
        var fit = MathF.Min(((halfHeight * near) - Margin - lift) / (ListPlate.Y / 2f), ((2f * halfWidth * near) - (2f * Margin)) / ListPlate.X);
        var k = MathF.Max(1f, MathF.Min(fit, readable / ListBuiltText));
        List.LocalScale = new Vector3(k);
        var size = MathF.Max(ListBuiltText, readable / k);
        foreach (var label in ListTexts)
        {
            label.FontSize = size;
        }
        foreach (var button in ListButtons)
        {
            if (FaceOf(button) is { } letters)
            {
                letters.FontSize = FaceSize(letters, readable / k, button.BlockSize.X);
            }
        }
        // The rows' words run from the plate's left edge to the edit buttons; a title or a refused file's row has the plate's width.
        ListColumns = Math.Max(10, (int)(1.2f / (LetterWidth * size)));
        ListWideColumns = Math.Max(14, (int)(1.72f / (LetterWidth * size)));
    }

    /// <summary>A face's letters as tall as <paramref name="wanted"/>, never below their built size nor wider than most of the face.</summary>
    private float FaceSize(TextRenderer letters, float wanted, float faceWidth)
    {
        if (!builtSizes.TryGetValue(letters, out var built))
        {
            built = letters.FontSize;
            builtSizes[letters] = built;
        }
        var widest = 0.85f * faceWidth / (LetterWidth * 1.3f * Math.Max(1, letters.Text.Length));
        return MathF.Max(built, MathF.Min(wanted, widest));
    }

    private static TextRenderer? FaceOf(ButtonBlock button) =>
        button.Transform.Find("Body/Face")?.GameObject.GetComponent<TextRenderer>();

    private static TextRenderer? CaptionOf(ButtonBlock button) =>
        button.Transform.Find("Body/Caption")?.GameObject.GetComponent<TextRenderer>();
}
