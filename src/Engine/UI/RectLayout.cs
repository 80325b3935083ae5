using System.Numerics;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.UI;

/// <summary>
/// A rectangle anchored in its parent rectangle (or in the canvas): anchors are fractions of the parent, the
/// pivot a fraction of itself, position and size offsets in canvas units.
/// </summary>
public sealed class RectLayout : Component
{
    internal override bool HasFrameCallbacks => false;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the point between the anchors that the pivot picks.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>How much bigger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Whether the rectangle takes pointer presses (an image or a button does; a plain group does not).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this rectangle belongs to: the nearest one among its ancestors.</summary>
    public ScreenCanvas? Canvas => GameObject.GetComponentInParent<ScreenCanvas>();

    /// <summary>The rectangle in screen pixels from the lower-left corner.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var scale = canvas?.ScaleFactor ?? 1f;
            return Compute(scale);
        }
    }

    private RectF Compute(float scale)
    {
        RectF parentRect;
        var parent = Transform.Parent;
        var parentLayout = parent?.GameObject.GetComponent<RectLayout>();
        if (parentLayout is not null)
        {
            parentRect = parentLayout.Compute(scale);
        }
        else
        {
            parentRect = new RectF(0f, 0f, Screen.Width, Screen.Height);
        }
        var anchorMinPoint = parentRect.Min + (AnchorMin * parentRect.Size);
        var anchorMaxPoint = parentRect.Min + (AnchorMax * parentRect.Size);
        var size = (anchorMaxPoint - anchorMinPoint) + (SizeDelta * scale);
        var pivotPoint = anchorMinPoint + ((anchorMaxPoint - anchorMinPoint) * Pivot) + (AnchoredPosition * scale);
        var min = pivotPoint - (size * Pivot);
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
