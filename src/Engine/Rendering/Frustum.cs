using System.Numerics;

namespace Zerin.Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees, facing inwards and of unit normal, for testing boxes against it. Made from a
/// row-vector view-projection matrix with depth from 0 at the near plane to 1 at the far plane.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>The frustum of clip space −w ≤ x, y ≤ w and 0 ≤ z ≤ w for points p × <paramref name="viewProjection"/>.</summary>
    public static Frustum FromViewProjection(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(w + x), Make(w - x), Make(w + y), Make(w - y), Make(z), Make(w - z));
    }

    /// <summary>
    /// False only when the box, grown by <paramref name="margin"/> world units on every side, lies wholly outside one
    /// plane; a box near a corner may be reported as seen though it is not, never the other way round.
    /// </summary>
    public bool Intersects(in Bounds box, float margin = 0f) =>
        Inside(left, box, margin) && Inside(right, box, margin) && Inside(bottom, box, margin)
        && Inside(top, box, margin) && Inside(near, box, margin) && Inside(far, box, margin);

    private static bool Inside(in Plane plane, in Bounds box, float margin)
    {
        var n = plane.Normal;
        var e = box.Extents;
        var reach = (MathF.Abs(n.X) * e.X) + (MathF.Abs(n.Y) * e.Y) + (MathF.Abs(n.Z) * e.Z) + margin;
        // A NaN (a degenerate camera or box) compares false and so keeps the box drawn.
        return !(Vector3.Dot(n, box.Center) + plane.D + reach < 0f);
    }

    private static Plane Make(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 0f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0f, 0f, 0f, 1f);
    }
}
