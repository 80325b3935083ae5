using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads an <see cref="Index2"/> as the map {"x", "y"}.</summary>
public sealed class Index2Formatter : IMessagePackFormatter<Index2>
{
    public void Serialize(ref MessagePackWriter writer, Index2 value, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(2);
        writer.WriteString("x"u8);
        writer.Write(value.x);
        writer.WriteString("y"u8);
        writer.Write(value.y);
    }

    public Index2 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            throw new InvalidOperationException(RecordFormat.NilStructMessage);
        }

        options.Security.DepthStep(ref reader);
        var x = 0;
        var y = 0;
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
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return new Index2(x, y);
    }
}
