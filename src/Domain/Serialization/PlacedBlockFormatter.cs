using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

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

        RecordFormat.WritePlaced(ref writer, "Block"u8, value.Block, value.FieldIndex, options);
    }

    // The constructor turns a missing block into a pathless normal block.
    public PlacedBlock? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        RecordFormat.TryReadPlaced<Block>(ref reader, "Block"u8, options, out var block, out var fieldIndex)
            ? new PlacedBlock(block, fieldIndex)
            : null;
}
