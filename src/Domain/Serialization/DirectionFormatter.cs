using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes a <see cref="Direction"/> as its unsigned 16-bit value in the shortest integer form.</summary>
public sealed class DirectionFormatter : IMessagePackFormatter<Direction>
{
    public void Serialize(ref MessagePackWriter writer, Direction value, MessagePackSerializerOptions options) =>
        writer.Write((ushort)value);

    public Direction Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (Direction)reader.ReadUInt16();
}
