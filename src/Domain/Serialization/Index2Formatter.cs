/*
 * Stores a two-axis index under named keys and leaves the reading loop to
 * RecordFormat.ReadCoordinates, shared with Index3Formatter.
 */
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads an <see cref="Index2"/> as the map {"x", "y"}.</summary>
public sealed class Index2Formatter : IMessagePackFormatter<Index2>
{
    public void Serialize(ref MessagePackWriter writer, Index2 value, MessagePackSerializerOptions options)
    {
        // The header must equal the pairs that follow: (3, 4) gives 2, then "x", 3, "y", 4.
        writer.WriteMapHeader(2);
        writer.WriteString("x"u8);
        writer.Write(value.x);
        writer.WriteString("y"u8);
        writer.Write(value.y);
    }

    public Index2 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // There is no z to keep, so that result is discarded.
        RecordFormat.ReadCoordinates(ref reader, options, withZ: false, out var x, out var y, out _);
        return new Index2(x, y);
    }
}
