using Zerin.Data;

namespace Zerin.Remote;

/// <summary>What one write puts at a path: either a value to serialise or ready JSON text.</summary>
public sealed class DatabaseUpdateQuery(object? value, string? json)
{
    public object? Value { get; } = value;

    public string? Json { get; } = json;

    public bool HasValue => Value is not null;

    public bool HasJson => Json is not null;

    /// <summary>A query holding the JSON text of <paramref name="obj"/>; a byte array becomes its Base64 string.</summary>
    public static DatabaseUpdateQuery CreateBySerializableObject<T>(T obj) =>
        new(null, new JsonSerializer().ToJsonString(obj));
}
