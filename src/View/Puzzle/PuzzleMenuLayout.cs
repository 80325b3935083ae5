using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Places the puzzle menu for the window's shape. It is built for a portrait window: a row above the field (the hand
/// counter, undo, redo and hint) and a row below it (back, retry, run). A wide window has room on both sides of the
/// field but little above and below it, where the rows would crowd the field and shrink with the height; there the
/// menu goes to the four corners beside the field, grown until its captions read.
/// </summary>
public sealed class PuzzleMenuLayout : BaseBehaviour
{
    /// <summary>From this width-to-height ratio on, the menu stands beside the field.</summary>
    public const float WideAspect = 1.5f;

    /// <summary>How tall a caption's line must stand on the screen, in pixels, before the menu stops growing.</summary>
    public const float LeastCaptionPixels = 12f;

    /// <summary>How tall a caption's line stands at least, in pixels: the captions grow on past the blocks.</summary>
    public const float CaptionLinePixels = 16f;

    public const float MostScale = 1.7f;

    /// <summary>
    /// How far off the camera's axis a corner reaches at most, in the menu's units: farther out the blocks would show
    /// the camera more of their sides than of their faces.
    /// </summary>
    public const float MostReach = 4f;

    /// <summary>Room between a corner's blocks and the window's edges, in the menu's units.</summary>
    public const float Margin = 0.15f;

    private readonly List<(Transform Item, Vector3 Position, Quaternion Rotation, Vector3 Scale)> built = [];
    private int arrangedWidth;
    private int arrangedHeight;

    /// <summary>The counter's node, in the top left corner of a wide window.</summary>
    public Transform? Hand { get; set; }

    /// <summary>Half the counter's plate, for its room in the corner.</summary>
    public Vector2 HandHalfSize { get; set; }

    /// <summary>The top right corner's blocks, left to right: undo, redo, hint.</summary>
    public List<ButtonBlock> TopRight { get; } = [];

    /// <summary>The bottom left corner's blocks, left to right: back, retry.</summary>
    public List<ButtonBlock> BottomLeft { get; } = [];

    /// <summary>The bottom right corner's blocks, left to right: run.</summary>
    public List<ButtonBlock> BottomRight { get; } = [];

    /// <summary>The size of a caption's letters in the menu's units.</summary>
    public float CaptionSize { get; set; }

    /// <summary>How far in front of the camera the menu stands.</summary>
    public float Distance { get; set; } = 6f;

    public float FieldOfView { get; set; } = FieldLook.CameraFieldOfView;

    /// <summary>Whether the menu stands beside the field now.</summary>
    public bool Wide { get; private set; }

    /// <summary>How much the menu grows beside the field, for a window <paramref name="height"/> pixels high.</summary>
    public float ScaleFor(int height) => ScaleFor(CaptionSize, HalfHeight, height);

    /// <summary>
    /// How much blocks with captions of <paramref name="captionSize"/> grow beside the field, for a window
    /// <paramref name="height"/> pixels high that shows <paramref name="halfHeight"/> units above its middle.
    /// </summary>
    public static float ScaleFor(float captionSize, float halfHeight, int height)
    {
        var pixelsPerUnit = height / (2f * halfHeight);
        return Math.Clamp(LeastCaptionPixels / (captionSize * pixelsPerUnit), 1f, MostScale);
    }

    /// <summary>Places the menu for the screen's present size.</summary>
    public void Apply()
    {
        if (built.Count == 0)
        {
            Remember();
        }
        arrangedWidth = Screen.Width;
        arrangedHeight = Screen.Height;
        Wide = Screen.Aspect >= WideAspect;
        foreach (var (item, position, rotation, scale) in built)
        {
            item.LocalPosition = position;
            item.LocalRotation = rotation;
            item.LocalScale = scale;
        }
        var s = Wide ? ScaleFor(Screen.Height) : 1f;
        // Small letters under small blocks: in a short window, past what the blocks grow, the captions grow on their
        // own, downwards, so they keep clear of their blocks.
        var captions = MathF.Max(1f, CaptionLinePixels / (CaptionSize * s * Screen.Height / (2f * HalfHeight)));
        foreach (var (item, position, _, scale) in built.Where(static b => b.Item.GameObject.Name == "Caption"))
        {
            item.LocalScale = scale * captions;
            item.LocalPosition = position - new Vector3(0f, CaptionSize * (captions - 1f) / 2f, 0f);
        }
        if (!Wide)
        {
            return;
        }
        // The blocks' faces stand nearer the camera than their middles and look larger, so the room the window has is
        // measured there: a face's corner at x on the face plane shows where x · Distance / faces would on the menu's.
        var faces = Distance - (HalfDepth * s);
        var halfHeight = HalfHeight * faces / Distance;
        var halfWidth = MathF.Min(MostReach, (halfHeight * Screen.Aspect) - Margin) + Margin;
        // The rows keep the heights they have in a portrait window unless a grown block would reach past the edge, or
        // at the top into the band where the first level's hint strip stands across the middle.
        var top = MathF.Min(TopY, (halfHeight * TopBand) - (MathF.Max(HandHalfSize.Y, HalfOf(TopRight).Y) * s));
        var bottom = MathF.Max(BottomY, -halfHeight + Margin + (HalfOf(BottomLeft.Concat(BottomRight)).Y * s));
        if (Hand is not null)
        {
            Place(Hand, new Vector3(-halfWidth + Margin + (HandHalfSize.X * s), top, Distance), s);
        }
        Row(TopRight, halfWidth - Margin, top, s, fromRight: true);
        Row(BottomLeft, -halfWidth + Margin, bottom, s, fromRight: false);
        Row(BottomRight, halfWidth - Margin, bottom, s, fromRight: true);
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

    private const float TopY = 1.34f;
    // The top blocks' upper edges stay below this share of the half height above the middle (15% of the height from
    // the top edge).
    private const float TopBand = 0.7f;
    private const float BottomY = -1.55f;
    // Between two neighbours of a corner, as a share of the wider one.
    private const float Gap = 0.4f;

    private float HalfHeight => Distance * MathF.Tan(FieldOfView * MathF.PI / 360f);

    private float HalfDepth => TopRight.Concat(BottomLeft).Concat(BottomRight).Select(static b => b.BlockSize.Z / 2f).DefaultIfEmpty(0f).Max();

    private static Vector2 HalfOf(IEnumerable<ButtonBlock> buttons) =>
        buttons.Select(static b => new Vector2(b.BlockSize.X, b.BlockSize.Y) / 2f).Aggregate(Vector2.Zero, Vector2.Max);

    private void Remember()
    {
        IEnumerable<Transform> items = [.. TopRight.Concat(BottomLeft).Concat(BottomRight).Select(static b => b.Transform)];
        if (Hand is not null)
        {
            items = items.Append(Hand);
        }
        var captions = TopRight.Concat(BottomLeft).Concat(BottomRight).Select(static b => b.Transform.Find("Body/Caption")).OfType<Transform>();
        foreach (var item in items.Concat(captions))
        {
            built.Add((item, item.LocalPosition, item.LocalRotation, item.LocalScale));
        }
    }

    /// <summary>Lays <paramref name="row"/> out from the edge at <paramref name="edge"/> inwards.</summary>
    private void Row(List<ButtonBlock> row, float edge, float y, float s, bool fromRight)
    {
        var x = edge;
        var ordered = fromRight ? Enumerable.Reverse(row) : row;
        foreach (var button in ordered)
        {
            var half = button.BlockSize.X / 2f * s;
            x += fromRight ? -half : half;
            Place(button.Transform, new Vector3(x, y, Distance), s);
            x += fromRight ? -(half + (Gap * half * 2f)) : half + (Gap * half * 2f);
        }
    }

    private static void Place(Transform item, Vector3 at, float s)
    {
        item.LocalPosition = at;
        item.LocalScale = new Vector3(s);
    }
}
