using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes a <see cref="MapBonusBlock.BonusReason"/> as its integer value in the shortest form.</summary>
public sealed class BonusReasonFormatter : IMessagePackFormatter<MapBonusBlock.BonusReason>
{
    public void Serialize(ref MessagePackWriter writer, MapBonusBlock.BonusReason value, MessagePackSerializerOptions options) =>
        writer.Write((int)value);

    public MapBonusBlock.BonusReason Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (MapBonusBlock.BonusReason)reader.ReadInt32();
}
