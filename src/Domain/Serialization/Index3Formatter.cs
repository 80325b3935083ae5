/*
 * Stores a three-axis index under named keys; reading goes through the same
 * RecordFormat.ReadCoordinates as Index2Formatter, with z switched on.
 */
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads an <see cref="Index3"/> as the map {"x", "y", "z"}.</summary>
public sealed class Index3Formatter : IMessagePackFormatter<Index3>
{
    public void Serialize(ref MessagePackWriter writer, Index3 value, MessagePackSerializerOptions options)
    {
        // Counts pairs, not items: (1, 2, 3) gives 3, followed by six values. A wrong count would
        // misalign whatever is read next.
        writer.WriteMapHeader(3);
        writer.WriteString("x"u8);
        writer.Write(value.x);
        writer.WriteString("y"u8);
        writer.Write(value.y);
        writer.WriteString("z"u8);
        writer.Write(value.z);
    }

    public Index3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        RecordFormat.ReadCoordinates(ref reader, options, withZ: true, out var x, out var y, out var z);
        return new Index3(x, y, z);
    }
}
