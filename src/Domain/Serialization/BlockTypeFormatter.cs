using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes a <see cref="BlockType"/> as its integer value in the shortest form.</summary>
public sealed class BlockTypeFormatter : IMessagePackFormatter<BlockType>
{
    public void Serialize(ref MessagePackWriter writer, BlockType value, MessagePackSerializerOptions options) =>
        writer.Write((int)value);

    public BlockType Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (BlockType)reader.ReadInt32();
}
