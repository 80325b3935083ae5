using System.Numerics;

namespace Game.Tests;

/// <summary>
/// Window pixels of a world point through a camera, for a window of a given size, without touching the process-wide
/// screen: headless games in this process may be running in a window of another size at the same moment.
/// </summary>
public static class WindowProjection
{
    /// <summary>Pixels from the window's top-left corner, as in a screenshot, for a perspective camera.</summary>
    public static Vector2 Project(Camera camera, Vector3 world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        var halfHeight = local.Z * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var halfWidth = halfHeight * width / height;
        var x = width * (0.5f + (local.X / halfWidth * 0.5f));
        var y = height * (0.5f + (local.Y / halfHeight * 0.5f));
        return new Vector2(x, height - y);
    }
}
