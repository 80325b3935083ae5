using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="PlacedBlock"/> as the map {"Block" (block union), "FieldIndex"}.</summary>
public sealed class PlacedBlockFormatter : IMessagePackFormatter<PlacedBlock?>
{
    public void Serialize(ref MessagePackWriter writer, PlacedBlock? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(2);
        writer.WriteString("Block"u8);
        RecordFormat.WriteValue(ref writer, value.Block, options);
        writer.WriteString("FieldIndex"u8);
        RecordFormat.WriteValue(ref writer, value.FieldIndex, options);
    }

    public PlacedBlock? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        Block? block = null;
        var fieldIndex = Index3.Zero;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("Block"u8))
            {
                block = RecordFormat.ReadValue<Block>(ref reader, options);
            }
            else if (key.SequenceEqual("FieldIndex"u8))
            {
                fieldIndex = RecordFormat.ReadValue<Index3>(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;

        // The constructor turns a missing block into a pathless normal block.
        return new PlacedBlock(block, fieldIndex);
    }
}
