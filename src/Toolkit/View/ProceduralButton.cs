/*
 * Holds the look of a rounded button as plain state and does no drawing itself. The setters store
 * what they are given without range checks, and storing a setting does not touch IsDirty, which
 * changes only when it is assigned. The modifier type decides which corner settings count, and the
 * Is...Modifier tests and UseRadius are worked out from it on each read, so they cannot fall out
 * of step with it.
 */
using System.Numerics;

namespace Zerin.View;

/// <summary>The settings of a rounded button image drawn procedurally: its size, border, shadow and corners.</summary>
public sealed class ProceduralButton : BaseBehaviour
{
    /// <summary>
    /// Written out by hand in the enum's numeric order; a new corner style is not listed until it
    /// is added here.
    /// </summary>
    private static readonly ModifierType[] modifierTypes = { ModifierType.Free, ModifierType.OnlyOneEdge, ModifierType.Round, ModifierType.Uniform };

    private ScreenImage? background;
    private ScreenImage? border;
    private ScreenImage? shadow;
    private bool useBorder = true;
    private float borderWidth = 1f;
    private bool useShadow = true;
    private Vector2 shadowOffset = new(3f, -3f);
    private Vector2 size = new(80f, 60f);
    private ModifierType modifierType = ModifierType.Uniform;
    /// <summary>
    /// The four corner radii belong to the Free style. They start at 0 and are not filled from the
    /// shared radius, so switching from Uniform to Free does not carry its 10 over.
    /// </summary>
    private float upperLeft;
    private float upperRight;
    private float lowerLeft;
    private float lowerRight;
    private ButtonEdge side;
    /// <summary>
    /// Kept when the style changes, so returning to a style that uses it brings back the same
    /// rounding.
    /// </summary>
    private float radius = 10f;
    private bool isDirty;

    /// <summary>The corner styles in the order an editor lists them.</summary>
    public static IReadOnlyList<ModifierType> ModifierTypes => modifierTypes;

    public ScreenImage? Background
    {
        get => background;
        set => background = value;
    }

    public ScreenImage? Border
    {
        get => border;
        set => border = value;
    }

    public ScreenImage? Shadow
    {
        get => shadow;
        set => shadow = value;
    }

    public bool UseBorder
    {
        get => useBorder;
        set => useBorder = value;
    }

    public float BorderWidth
    {
        get => borderWidth;
        set => borderWidth = value;
    }

    public bool UseShadow
    {
        get => useShadow;
        set => useShadow = value;
    }

    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => shadowOffset = value;
    }

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    public ModifierType ModifierType
    {
        get => modifierType;
        set => modifierType = value;
    }

    public float UpperLeft
    {
        get => upperLeft;
        set => upperLeft = value;
    }

    public float UpperRight
    {
        get => upperRight;
        set => upperRight = value;
    }

    public float LowerLeft
    {
        get => lowerLeft;
        set => lowerLeft = value;
    }

    public float LowerRight
    {
        get => lowerRight;
        set => lowerRight = value;
    }

    public ButtonEdge Side
    {
        get => side;
        set => side = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>Set when a setting changed and the image must be drawn again.</summary>
    public bool IsDirty
    {
        get => isDirty;
        set => isDirty = value;
    }

    public bool IsFreeModifier => modifierType == ModifierType.Free;

    public bool IsOnlyOneEdgeModifier => modifierType == ModifierType.OnlyOneEdge;

    public bool IsRoundModifier => modifierType == ModifierType.Round;

    public bool IsUniformModifier => modifierType == ModifierType.Uniform;

    /// <summary>
    /// True for the two styles that take one shared radius; Free has its corner values instead, and
    /// Round follows from the shape.
    /// </summary>
    public bool UseRadius => IsOnlyOneEdgeModifier || IsUniformModifier;
}
