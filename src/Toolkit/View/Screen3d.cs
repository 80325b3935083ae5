using System.Numerics;

namespace Zerin.View;

/// <summary>Conversions between screen pixels and world positions through a camera.</summary>
public static class Screen3d
{
    /// <summary>The world point at screen pixels <paramref name="screenPos"/> and <paramref name="zFromCamera"/> in front of the camera.</summary>
    public static Vector3 ScreenPosToWorldPosition(Vector2 screenPos, float zFromCamera, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.ScreenToWorldPoint(new Vector3(screenPos, zFromCamera));
    }

    /// <summary>The screen pixels at which the camera shows a world point.</summary>
    public static Vector2 WorldPositionToScreenPos(Vector3 worldPos, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = camera.WorldToScreenPoint(worldPos);
        return new Vector2(p.X, p.Y);
    }
}
