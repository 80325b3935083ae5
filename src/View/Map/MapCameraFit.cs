namespace Game.View;

/// <summary>
/// How the map camera fits the window: how far it stands from the point it looks at, and where it frames the map, so a
/// tall window shows the width of the design and a wide one uses its width for more of the map instead of empty sky.
/// </summary>
public static class MapCameraFit
{
    /// <summary>
    /// The distance for a window of <paramref name="aspect"/> (width over height): the design's in a window of the
    /// design's shape, further in a narrower one so as much of the map's width shows, and closer in a wider one, down to
    /// <paramref name="closest"/> of it, where the map's labels, blocks and buttons fill most of the height.
    /// </summary>
    public static float Distance(float designDistance, float designAspect, float aspect, float closest)
    {
        if (aspect <= 0f || designAspect <= 0f)
        {
            return designDistance;
        }
        return designDistance * MathF.Max(closest, designAspect / aspect);
    }

    /// <summary>
    /// The x the camera frames for a look-at point at <paramref name="lookAtX"/>: the look-at point itself, unless the
    /// window would then show past an end of the map (<paramref name="min"/> to <paramref name="max"/>); then the end
    /// stops at the window's edge, and a map narrower than the window stands in its middle. The look-at point, which the
    /// ball follows, is left as it is: only the picture moves.
    /// </summary>
    public static float FrameX(float lookAtX, float halfWidth, float min, float max)
    {
        if (max < min)
        {
            return lookAtX;
        }
        if (max - min <= 2f * halfWidth)
        {
            return (min + max) * 0.5f;
        }
        return Math.Clamp(lookAtX, min + halfWidth, max - halfWidth);
    }

    /// <summary>Half the width the camera sees at <paramref name="distance"/>, for a vertical field of view in degrees.</summary>
    public static float HalfWidth(float distance, float fieldOfView, float aspect) =>
        distance * MathF.Tan(fieldOfView * MathF.PI / 360f) * aspect;
}
