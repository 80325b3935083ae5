/*
 * Does the geometry of axis-aligned rectangles: corners, overlap, bounding box and shifting. The
 * raw fields keep the origin and size as given, and GetNormalized flips negative sides whenever a
 * value is read, so the factories accept corners in either order. Comparison and the set
 * operations work on normalised copies. The struct is mutable only through the origin and size
 * setters, which write the raw fields directly.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>An axis-aligned rectangle that may be stored with a negative size and is read in its normalised form.</summary>
public struct Rectangle : IEquatable<Rectangle>
{
    public static readonly Rectangle Zero = CreateWithOriginAndSize(Vec2.Zero, Vec2.Zero);

    private Vec2 rawOrigin;
    private Vec2 rawSize;

    private Rectangle(Vec2 rawOrigin, Vec2 rawSize)
    {
        this.rawOrigin = rawOrigin;
        this.rawSize = rawSize;
    }

    /// <summary>
    /// Reads normalised but writes raw. With a raw size of (-2, 1), setting origin to (5, 0) makes
    /// it read back as (3, 0), so set a non-negative size when the value must read back unchanged.
    /// </summary>
    public Vec2 origin
    {
        readonly get => Normalized.rawOrigin;
        set => rawOrigin = value;
    }

    public Vec2 size
    {
        readonly get => Normalized.rawSize;
        set => rawSize = value;
    }

    public readonly Rectangle Normalized => GetNormalized();

    public readonly Vec2 Min => origin;

    public readonly Vec2 Max => origin + size;

    public readonly Vec2 Center => origin + size * 0.5;

    public readonly Vec2 LB => origin;

    /// <summary>
    /// Y grows upwards, so the top corners take Max.y and the bottom ones origin.y.
    /// </summary>
    public readonly Vec2 LT => new(origin.x, Max.y);

    public readonly Vec2 RB => new(Max.x, origin.y);

    public readonly Vec2 RT => Max;

    // Either side nearly zero leaves no area, unlike Vec2.IsZero, which needs both.
    public readonly bool IsZero
    {
        get
        {
            var normalizedSize = size;
            return Math.Abs(normalizedSize.x) <= Vec2.kEpsilon || Math.Abs(normalizedSize.y) <= Vec2.kEpsilon;
        }
    }

    public static Rectangle CreateWithOriginAndSize(Vec2 origin, Vec2 size) => new(origin, size);

    public static Rectangle CreateWithOriginAndSize(double x, double y, double w, double h) =>
        new(new Vec2(x, y), new Vec2(w, h));

    /// <summary>
    /// Takes any two opposite corners. (4, 5) and (1, 7) are stored as origin (4, 5) with size (-3,
    /// 2), and read as Min (1, 5) and Max (4, 7).
    /// </summary>
    public static Rectangle CreateWithBoundary(Vec2 v1, Vec2 v2) => new(v1, v2 - v1);

    public static Rectangle CreateWithBoundary(double xMin, double yMin, double xMax, double yMax) =>
        CreateWithBoundary(new Vec2(xMin, yMin), new Vec2(xMax, yMax));

    public static Rectangle CreateWithCenterAndSize(Vec2 center, Vec2 size) => new(center - size * 0.5, size);

    public readonly Rectangle GetNormalized()
    {
        // A size that Vec2 counts as zero comes back as stored, sign included, since there is no
        // side worth flipping.
        if (rawSize.IsZero)
        {
            return this;
        }
        // A negative width moves the origin to the other edge and changes sign: x 5 with width -3
        // becomes x 2 with width 3. The height is treated alike, on its own.
        var (x, w) = rawSize.x > 0 ? (rawOrigin.x, rawSize.x) : (rawOrigin.x + rawSize.x, -rawSize.x);
        var (y, h) = rawSize.y > 0 ? (rawOrigin.y, rawSize.y) : (rawOrigin.y + rawSize.y, -rawSize.y);
        return new Rectangle(new Vec2(x, y), new Vec2(w, h));
    }

    // Touching along an edge or at a corner counts as intersecting.
    public readonly bool Intersects(Rectangle other)
    {
        var a = Normalized;
        var b = other.Normalized;
        // On each axis the product is positive only when the spans are apart. For a from 0 to 2, b
        // from 1 to 3 gives (0 - 3) * (2 - 1) = -3, b from 2 to 4 gives 0, and b from 3 to 4 gives
        // (0 - 4) * (2 - 3) = 4. This relies on both rectangles being normalised.
        return (a.origin.x - b.Max.x) * (a.Max.x - b.origin.x) <= 0
            && (a.origin.y - b.Max.y) * (a.Max.y - b.origin.y) <= 0;
    }

    public readonly Rectangle Intersection(Rectangle other)
    {
        // Without this test, spans 0 to 1 and 3 to 4 would give min 3 and max 1, which would then
        // read as the gap from 1 to 3. Rectangles that merely touch pass it and yield one without
        // area at the contact.
        if (!Intersects(other))
        {
            return Zero;
        }
        var a = Normalized;
        var b = other.Normalized;
        var min = new Vec2(Math.Max(a.origin.x, b.origin.x), Math.Max(a.origin.y, b.origin.y));
        var max = new Vec2(Math.Min(a.Max.x, b.Max.x), Math.Min(a.Max.y, b.Max.y));
        return CreateWithBoundary(min, max);
    }

    /// <summary>
    /// The bounding box of both, including any gap between them. A rectangle without area still
    /// counts by its position, so a union with Zero stretches to the point (0, 0).
    /// </summary>
    public readonly Rectangle Union(Rectangle other)
    {
        var a = Normalized;
        var b = other.Normalized;
        var min = new Vec2(Math.Min(a.origin.x, b.origin.x), Math.Min(a.origin.y, b.origin.y));
        var max = new Vec2(Math.Max(a.Max.x, b.Max.x), Math.Max(a.Max.y, b.Max.y));
        return CreateWithBoundary(min, max);
    }

    /// <summary>
    /// The result is stored in normalised form, and this rectangle is left unchanged.
    /// </summary>
    public readonly Rectangle Moved(Vec2 move)
    {
        var normalized = Normalized;
        return new Rectangle(normalized.rawOrigin + move, normalized.rawSize);
    }

    public readonly Rectangle MovedX(double x) => Moved(new Vec2(x, 0));

    public readonly Rectangle MovedY(double y) => Moved(new Vec2(0, y));

    public static bool operator ==(Rectangle a, Rectangle b)
    {
        // Normalising first makes rectangles that cover the same area equal however they were
        // stored: origin (4, 5) with size (-3, 2) equals origin (1, 5) with size (3, 2).
        var na = a.Normalized;
        var nb = b.Normalized;
        return na.rawOrigin == nb.rawOrigin && na.rawSize == nb.rawSize;
    }

    public static bool operator !=(Rectangle a, Rectangle b) => !(a == b);

    public readonly bool Equals(Rectangle other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Rectangle other && this == other;

    public override readonly int GetHashCode()
    {
        var normalized = Normalized;
        return unchecked(normalized.rawOrigin.GetHashCode() * 397) ^ normalized.rawSize.GetHashCode();
    }

    public override readonly string ToString()
    {
        var normalized = Normalized;
        var min = normalized.rawOrigin;
        var max = normalized.Max;
        var extent = normalized.rawSize;
        return string.Format(
            CultureInfo.InvariantCulture,
            "Rectangle([{0:F1}, {1:F1}]-[{2:F1}, {3:F1}], size=[{4:F1}, {5:F1}])",
            min.x, min.y, max.x, max.y, extent.x, extent.y);
    }
}
