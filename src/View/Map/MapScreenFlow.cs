namespace Game.View;

/// <summary>The screen flow that the map screen's components use; the composition root sets it.</summary>
public static class MapScreenFlow
{
    private static IMapScreenFlow? current;

    public static IMapScreenFlow Current
    {
        get => current ?? throw new InvalidOperationException("The map screen has no screen flow.");
        set => current = value;
    }

    public static bool IsSet => current is not null;

    public static void Reset() => current = null;
}
