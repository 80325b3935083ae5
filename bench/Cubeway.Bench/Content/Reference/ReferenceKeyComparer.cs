/*
 * Lets a hash set match byte-array keys by content, since arrays otherwise compare by reference
 * and a position met twice would count as new.
 */
namespace Cubeway.Bench.Content.Reference;

/// <summary>Compares state keys by their bytes.</summary>
internal sealed class ReferenceKeyComparer : IEqualityComparer<byte[]>
{
    public static ReferenceKeyComparer Instance { get; } = new();

    public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

    public int GetHashCode(byte[] obj)
    {
        var hash = new HashCode();
        hash.AddBytes(obj);
        return hash.ToHashCode();
    }
}
