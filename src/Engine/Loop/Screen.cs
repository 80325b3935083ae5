namespace Zerin.Engine.Loop;

/// <summary>
/// Size of the drawing surface in pixels, set by the host. Screen positions count from the lower-left corner,
/// x to the right and y upwards.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen on a desktop.</summary>
    public static RectF SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("The screen size must be positive.");
        }
        Width = width;
        Height = height;
        SafeArea = new RectF(0, 0, width, height);
    }

    public static void SetSafeArea(RectF safeArea) => SafeArea = safeArea;
}
