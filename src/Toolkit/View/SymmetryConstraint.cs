/*
 * Recomputes this object's transform from the target on each LateUpdate, so a position set here by
 * other code lasts only until the next one while target and mirror are set. ApplySymmetry takes
 * the position from SymmetryPosition, which uses Project to find the mirror's nearest point. In
 * plane mode it then flips angles and scale by reverseAxis, which is set separately from
 * mirrorNormal; neither is derived from the other.
 */
using System.Numerics;

namespace Zerin.View;

/// <summary>Keeps its own object the mirror image of a target in a point, a line or a plane.</summary>
public sealed class SymmetryConstraint : BaseBehaviour
{
    private Symmetry symmetry = Symmetry.Plane;
    private Transform? mirror;
    /// <summary>
    /// Both directions are taken in world space: only the mirror's position is read, so turning the
    /// mirror does not turn them. They need not have unit length.
    /// </summary>
    private Vector3 mirrorDir = Vector3.UnitZ;
    private Vector3 mirrorNormal = Vector3.UnitZ;
    private ReverseAxis reverseAxis = ReverseAxis.Y;
    private Transform? target;

    public Symmetry Symmetry
    {
        get => symmetry;
        set => symmetry = value;
    }

    /// <summary>Where the mirror is; a mirror line or plane passes through it.</summary>
    public Transform? Mirror
    {
        get => mirror;
        set => mirror = value;
    }

    public Vector3 MirrorDir
    {
        get => mirrorDir;
        set => mirrorDir = value;
    }

    public Vector3 MirrorNormal
    {
        get => mirrorNormal;
        set => mirrorNormal = value;
    }

    public ReverseAxis ReverseAxis
    {
        get => reverseAxis;
        set => reverseAxis = value;
    }

    /// <summary>The object whose mirror image this object is.</summary>
    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public bool IsPoint => symmetry == Symmetry.Point;

    public bool IsLine => symmetry == Symmetry.Line;

    public bool IsPlane => symmetry == Symmetry.Plane;

    public void SetMirrorDirUnitX() => mirrorDir = Vector3.UnitX;

    public void SetMirrorDirUnitY() => mirrorDir = Vector3.UnitY;

    public void SetMirrorDirUnitZ() => mirrorDir = Vector3.UnitZ;

    public void SetMirrorNormalUnitX() => mirrorNormal = Vector3.UnitX;

    public void SetMirrorNormalUnitY() => mirrorNormal = Vector3.UnitY;

    public void SetMirrorNormalUnitZ() => mirrorNormal = Vector3.UnitZ;

    /// <summary>Places this object at the mirror image of the target: position, then rotation, then scale.</summary>
    public void ApplySymmetry()
    {
        if (target is null || mirror is null)
        {
            return;
        }
        Transform.Position = SymmetryPosition(target.Position, mirror.Position);
        if (symmetry != Symmetry.Plane)
        {
            throw new NotImplementedException();
        }
        // The turn about the chosen axis is kept and the other two are negated: with Y, (10, 20,
        // 30) becomes (-10, 20, -30).
        var e = target.EulerAngles;
        Transform.EulerAngles = reverseAxis switch
        {
            ReverseAxis.X => new Vector3(e.X, -e.Y, -e.Z),
            ReverseAxis.Y => new Vector3(-e.X, e.Y, -e.Z),
            ReverseAxis.Z => new Vector3(-e.X, -e.Y, e.Z),
            _ => throw new NotImplementedException(),
        };
        var s = target.LocalScale;
        // Negating one axis turns the shape inside out as a mirror does: with Y, (1, 2, 3) becomes
        // (1, -2, 3). The last arm can only mean Z, as undefined values already threw above.
        Transform.LocalScale = reverseAxis switch
        {
            ReverseAxis.X => s with { X = -s.X },
            ReverseAxis.Y => s with { Y = -s.Y },
            _ => s with { Z = -s.Z },
        };
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ApplySymmetry();
    }

    private Vector3 SymmetryPosition(Vector3 targetPosition, Vector3 mirrorPosition)
    {
        var v = targetPosition - mirrorPosition;
        var w = symmetry switch
        {
            Symmetry.Point => mirrorPosition,
            Symmetry.Line => mirrorPosition + Project(v, mirrorDir),
            Symmetry.Plane => mirrorPosition + (v - Project(v, mirrorNormal)),
            _ => throw new NotImplementedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SymmetryPosition() が実装されていません. symmetry: {0}", (int)symmetry)),
        };
        // The nearest mirror point w lies midway between target and image. For a plane through the
        // origin with normal Z, target (1, 2, 5) gives w (1, 2, 0) and image (1, 2, -5).
        return (2f * w) - targetPosition;
    }

    private static Vector3 Project(Vector3 v, Vector3 onto)
    {
        var lengthSquared = onto.LengthSquared();
        // A direction of almost no length yields zero instead of dividing by it; in plane mode the
        // image then falls on the target.
        return lengthSquared < 1e-12f ? Vector3.Zero : Vector3.Dot(v, onto) / lengthSquared * onto;
    }
}
