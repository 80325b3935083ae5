using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads an <see cref="Index3"/> as the map {"x", "y", "z"}.</summary>
public sealed class Index3Formatter : IMessagePackFormatter<Index3>
{
    public void Serialize(ref MessagePackWriter writer, Index3 value, MessagePackSerializerOptions options)
    {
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
        if (reader.TryReadNil())
        {
            throw new InvalidOperationException(RecordFormat.NilStructMessage);
        }

        options.Security.DepthStep(ref reader);
        var x = 0;
        var y = 0;
        var z = 0;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("x"u8))
            {
                x = reader.ReadInt32();
            }
            else if (key.SequenceEqual("y"u8))
            {
                y = reader.ReadInt32();
            }
            else if (key.SequenceEqual("z"u8))
            {
                z = reader.ReadInt32();
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return new Index3(x, y, z);
    }
}
