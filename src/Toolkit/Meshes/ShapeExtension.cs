/*
 * Looks a shape up in the caller's list by linear search; an empty list gives false.
 */
namespace Zerin.Toolkit;

/// <summary>Membership tests on <see cref="Shape"/>.</summary>
public static class ShapeExtension
{
    public static bool IsIn(this Shape shape, params Shape[] shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        return Array.IndexOf(shapes, shape) >= 0;
    }
}
