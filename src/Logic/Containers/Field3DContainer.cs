/*
 * Keeps a dense three-dimensional array with one slot per cell, where null means empty; that is
 * why T must be a reference type. Access to a single cell passes through IndexIsContainedOrThrow,
 * except in ClearValueNoThrow, which ignores a cell outside the box. A write through the indexer
 * or a plain SetValue never replaces an existing value, so a caller must clear the cell first or
 * pass force.
 */
using System.Globalization;
using System.Text;

namespace Zerin.Logic;

/// <summary>A fixed-size box of cells addressed by <see cref="Index3"/>, each empty or holding one value.</summary>
public class Field3DContainer<T>
    where T : class
{
    private readonly Index3 size;
    private T?[,,] values;

    public Field3DContainer(Index3 size)
    {
        // Each side must be at least 1, so a default Index3 (0, 0, 0) is rejected and the box has
        // at least one cell.
        if (size.x < 1 || size.y < 1 || size.z < 1)
        {
            throw new ArgumentException(Format("size {0} は1以上の値を指定してください)", size));
        }
        this.size = size;
        values = new T?[size.x, size.y, size.z];
    }

    public int Width => size.x;

    public int Height => size.y;

    public int Depth => size.z;

    public Index3 Size => size;

    public T? this[Index3 index]
    {
        get => GetValue(index);
        set
        {
            // Assigning null to an occupied cell throws as well, because SetValue looks at the old
            // value and not the new one; use ClearValue to empty a cell.
            if (!SetValue(value, index))
            {
                throw new ArgumentException(Format("failed to set value {0} to ({1}) because not empty", value, index));
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Kept: the cell map is made through this factory beside its constructor.")]
    public static Field3DContainer<T> Create(Index3 size) => new(size);

    /// <summary>
    /// Upper bounds are exclusive: with a width of 3, x may be 0, 1 or 2.
    /// </summary>
    public bool Contains(Index3 index) =>
        index.x >= 0 && index.x < Width && index.y >= 0 && index.y < Height && index.z >= 0 && index.z < Depth;

    // Callers probing cells catch exactly this exception kind, so every access goes through here.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Kept: the field's cell probes catch exactly this kind to mean there is no such cell.")]
    public void IndexIsContainedOrThrow(Index3 index)
    {
        if (!Contains(index))
        {
            throw new IndexOutOfRangeException(Format(
                "(x: {0}, y: {1}, z: {2}) is out of field (w: {3}, h: {4}), d: {5}",
                index.x, index.y, index.z, Width, Height, Depth));
        }
    }

    public bool IsEmpty(Index3 index) => GetValue(index) is null;

    public T? GetValue(Index3 index)
    {
        IndexIsContainedOrThrow(index);
        return values[index.x, index.y, index.z];
    }

    /// <summary>
    /// False means the cell was occupied and keeps its old value; an index outside the box throws
    /// instead. With force the old value is overwritten, and a null value then empties the cell.
    /// </summary>
    public bool SetValue(T? value, Index3 index, bool force = false)
    {
        IndexIsContainedOrThrow(index);
        if (!force && values[index.x, index.y, index.z] is not null)
        {
            return false;
        }
        values[index.x, index.y, index.z] = value;
        return true;
    }

    public void ClearValue(Index3 index)
    {
        IndexIsContainedOrThrow(index);
        values[index.x, index.y, index.z] = null;
    }

    public void ClearValueNoThrow(Index3 index)
    {
        if (Contains(index))
        {
            values[index.x, index.y, index.z] = null;
        }
    }

    /// <summary>
    /// Swaps in a new array of the same size, so the bounds stay valid.
    /// </summary>
    public void ClearAllValues() => values = new T?[size.x, size.y, size.z];

    public override string ToString()
    {
        var layers = new StringBuilder("[\n");
        for (var z = 0; z < Depth; z++)
        {
            layers.Append("  [\n");
            for (var y = 0; y < Height; y++)
            {
                layers.Append("    [");
                for (var x = 0; x < Width; x++)
                {
                    // An empty cell appends no text, only the space and comma, so the columns can
                    // still be counted.
                    layers.Append(' ').Append(values[x, y, z]?.ToString()).Append(',');
                }
                layers.Append("],\n");
            }
            layers.Append("  ],\n");
        }
        layers.Append("]\n");
        return Format("Field3DContainer<{0}>(size={1} {2})", typeof(T).Name, size, layers);
    }

    private static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
