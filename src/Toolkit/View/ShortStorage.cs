namespace Zerin.View;

/// <summary>A scratch store of values by name, for views that keep a few things between calls.</summary>
public sealed class ShortStorage
{
    private readonly Dictionary<string, object?> storage = new();

    public Dictionary<string, object?> Storage => storage;
}
