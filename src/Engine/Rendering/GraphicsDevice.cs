namespace Zerin.Engine.Rendering;

/// <summary>Whether a window with a GPU context exists; without one nothing is uploaded or drawn, and the components only keep their state.</summary>
public static class GraphicsDevice
{
    public static bool IsAvailable
    {
        get => isAvailable;
        internal set
        {
            if (value && !isAvailable)
            {
                Generation++;
            }
            isAvailable = value;
        }
    }

    /// <summary>Counts the contexts opened; GPU objects made under an earlier one are gone and are made again.</summary>
    internal static int Generation { get; private set; }

    private static bool isAvailable;
}
