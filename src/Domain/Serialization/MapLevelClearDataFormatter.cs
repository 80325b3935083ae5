/*
 * Stores what a player has reached on one level of one map as a five-entry MessagePack map, or nil
 * for a null record. Reading starts from defaults, overwrites them as known keys turn up, and
 * passes the results to the full constructor. The two bonus flags matter beyond display:
 * AddUserMapAs compares them between the old and new record to decide which bonus blocks to add.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="MapLevelClearData"/> as its string-keyed map.</summary>
public sealed class MapLevelClearDataFormatter : IMessagePackFormatter<MapLevelClearData?>
{
    public void Serialize(ref MessagePackWriter writer, MapLevelClearData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Must match the five pairs below; adding a field means raising this count and adding a
        // branch in Deserialize.
        writer.WriteMapHeader(5);
        writer.WriteString("MapId"u8);
        writer.Write(value.MapId);
        writer.WriteString("LevelId"u8);
        writer.Write(value.LevelId);
        writer.WriteString("ClearBonusGotten"u8);
        writer.Write(value.ClearBonusGotten);
        writer.WriteString("ClearUnderMinHandBonusGotten"u8);
        writer.Write(value.ClearUnderMinHandBonusGotten);
        writer.WriteString("MinHand"u8);
        writer.Write(value.MinHand);
    }

    public MapLevelClearData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? mapId = null;
        string? levelId = null;
        // A missing flag reads as not gotten, so WillAppearBlock still treats that bonus as open
        // and a later record with the flag set earns its blocks.
        var clearBonusGotten = false;
        var clearUnderMinHandBonusGotten = false;

        // A missing key stays 0 here; the "none" value -1 belongs to the parameterless constructor only.
        var minHand = 0;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            // A nil key comes back as an empty span, matches no name below and ends in Skip.
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("MapId"u8))
            {
                mapId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("LevelId"u8))
            {
                levelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("ClearBonusGotten"u8))
            {
                clearBonusGotten = reader.ReadBoolean();
            }
            else if (key.SequenceEqual("ClearUnderMinHandBonusGotten"u8))
            {
                clearUnderMinHandBonusGotten = reader.ReadBoolean();
            }
            else if (key.SequenceEqual("MinHand"u8))
            {
                minHand = reader.ReadInt32();
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        // The two ids and the two flags are neighbours of the same type, so swapping them would
        // compile without complaint.
        return new MapLevelClearData(mapId, levelId, clearBonusGotten, clearUnderMinHandBonusGotten, minHand);
    }
}
