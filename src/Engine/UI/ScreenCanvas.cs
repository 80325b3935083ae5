using System.Numerics;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.UI;

/// <summary>
/// The root of screen-space rectangles drawn over every camera. Its rectangle is the whole screen; layout units
/// are screen pixels divided by <see cref="ScaleFactor"/>.
/// </summary>
public sealed class ScreenCanvas : Component
{
    internal override bool HasFrameCallbacks => false;

    /// <summary>Canvases with a higher order are drawn over and take the pointer before lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>When set, the scale follows the screen: layout units are pixels of a screen of this size.</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>With a reference resolution: 0 scales by width, 1 by height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ManualScaleFactor { get; set; } = 1f;

    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution is not { } reference || reference.X <= 0f || reference.Y <= 0f)
            {
                return ManualScaleFactor;
            }
            // Blend in log space, so that half-way between doubling and halving is no scale at all.
            var logWidth = MathF.Log2(Screen.Width / reference.X);
            var logHeight = MathF.Log2(Screen.Height / reference.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
        }
    }

    public RectF ScreenRect => new(0f, 0f, Screen.Width, Screen.Height);
}
