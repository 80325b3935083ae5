/*
 * Stores a bonus block as one flat MessagePack map that mixes its own entries with the path fields
 * shared by block classes. BlockFields writes and recognises the shared entries, and this
 * formatter handles the rest. On reading, each key is tried against the own names first, then
 * offered to BlockFields, and skipped if neither knows it.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>
/// Writes and reads a <see cref="MapBonusBlock"/> as the map {"LevelId", "Reason", "ReasonNumber", "Fix", "Type", "Dir", "FloorDir"}.
/// </summary>
public sealed class MapBonusBlockFormatter : IMessagePackFormatter<MapBonusBlock?>
{
    public void Serialize(ref MessagePackWriter writer, MapBonusBlock? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Four pairs are written here and BlockFields.Write adds three more (type and two paths),
        // giving 7; a change on either side must change this number.
        writer.WriteMapHeader(7);
        writer.WriteString("LevelId"u8);
        writer.Write(value.LevelId);
        writer.WriteString("Reason"u8);
        // The reason is stored as its underlying number, so renumbering the enum members would
        // change the meaning of data already saved.
        writer.Write((int)value.Reason);
        writer.WriteString("ReasonNumber"u8);
        writer.Write(value.ReasonNumber);
        writer.WriteString("Fix"u8);
        writer.Write(value.Fix);
        BlockFields.Write(ref writer, value);
    }

    public MapBonusBlock? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? levelId = null;
        // A map without a "Reason" key yields a clear bonus.
        var reason = MapBonusBlock.BonusReason.Clear;
        var reasonNumber = 0;
        var fix = false;
        var fields = new BlockFields();
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("LevelId"u8))
            {
                levelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("Reason"u8))
            {
                reason = (MapBonusBlock.BonusReason)reader.ReadInt32();
            }
            else if (key.SequenceEqual("ReasonNumber"u8))
            {
                reasonNumber = reader.ReadInt32();
            }
            else if (key.SequenceEqual("Fix"u8))
            {
                fix = reader.ReadBoolean();
            }
            else if (!fields.TryRead(key, ref reader))
            {
                // The unclaimed value still has to be consumed, or the next ReadKey would start on
                // it instead of on a key.
                reader.Skip();
            }
        }

        reader.Depth--;
        return new MapBonusBlock(fields.Dir, fields.FloorDir, levelId, reason, reasonNumber, fix);
    }
}
