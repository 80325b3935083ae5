namespace Zerin.Engine;

/// <summary>Whether a window with a GPU context exists; without one nothing is uploaded or drawn, and the components only keep their state.</summary>
public static class GraphicsDevice
{
    public static bool IsAvailable { get; internal set; }
}
