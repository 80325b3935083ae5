/*
 * Compares byte arrays by content instead of by reference, so a key must not change while a
 * collection holds it.
 */
namespace Game.Solver;

/// <summary>Compares state keys by their bytes.</summary>
internal sealed class KeyComparer : IEqualityComparer<byte[]>
{
    public static KeyComparer Instance { get; } = new();

    /// <summary>
    /// A null array becomes an empty span, so null equals an empty array.
    /// </summary>
    public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

    public int GetHashCode(byte[] obj)
    {
        var hash = new HashCode();
        hash.AddBytes(obj);
        return hash.ToHashCode();
    }
}
