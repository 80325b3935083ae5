using Zerin.Data;

namespace Game.View.Tests.Support;

/// <summary>Save slots kept in memory, so settings tests never touch a file.</summary>
internal sealed class MemorySavable : ISavable
{
    private readonly Dictionary<string, object?> values = new();

    public bool Save<T>(string key, T data)
    {
        values[key] = data;
        return true;
    }

    public bool Load<T>(string key, out T? data)
    {
        if (values.TryGetValue(key, out var stored) && stored is T typed)
        {
            data = typed;
            return true;
        }
        data = default;
        return false;
    }
}
