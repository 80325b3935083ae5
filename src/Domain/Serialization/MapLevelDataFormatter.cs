/*
 * Stores the settings of one level within a map as a seven-entry MessagePack map, or nil for null.
 * Reading is by key, with null strings and zero numbers for entries that are absent. The numbers
 * feed the layout in LevelDataEditableAsMap: the need sets the gap before a level, and the two
 * point values set how many bonus blocks it can earn.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="MapLevelData"/> as its string-keyed map.</summary>
public sealed class MapLevelDataFormatter : IMessagePackFormatter<MapLevelData?>
{
    public void Serialize(ref MessagePackWriter writer, MapLevelData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Counts the seven pairs below; a reader takes exactly that many keys and values.
        writer.WriteMapHeader(7);
        writer.WriteString("LevelId"u8);
        writer.Write(value.LevelId);
        writer.WriteString("PrevLevelId"u8);
        writer.Write(value.PrevLevelId);
        writer.WriteString("NeedPointFromPrevLevel"u8);
        writer.Write(value.NeedPointFromPrevLevel);
        writer.WriteString("PointOnClear"u8);
        writer.Write(value.PointOnClear);
        writer.WriteString("MinHand"u8);
        writer.Write(value.MinHand);
        writer.WriteString("PointOnClearMinHand"u8);
        writer.Write(value.PointOnClearMinHand);
        writer.WriteString("ViewType"u8);
        writer.Write(value.ViewType);
    }

    public MapLevelData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? levelId = null;
        string? prevLevelId = null;
        // With a need of 0 a level still stands three columns after the one before it (0 + 1 + 2
        // in LevelPositions), and the first level stands at x = 1.
        var needPointFromPrevLevel = 0;
        var pointOnClear = 0;
        var minHand = 0;
        // At 0 the level earns no minimum-hand blocks, and WillAppearBlock does not reserve the
        // cell of that row in the level's own column.
        var pointOnClearMinHand = 0;
        var viewType = 0;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("LevelId"u8))
            {
                levelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("PrevLevelId"u8))
            {
                prevLevelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("NeedPointFromPrevLevel"u8))
            {
                // ReadInt32 throws on nil or on a number outside the int range, so only an absent
                // key gives the default 0.
                needPointFromPrevLevel = reader.ReadInt32();
            }
            else if (key.SequenceEqual("PointOnClear"u8))
            {
                pointOnClear = reader.ReadInt32();
            }
            else if (key.SequenceEqual("MinHand"u8))
            {
                minHand = reader.ReadInt32();
            }
            else if (key.SequenceEqual("PointOnClearMinHand"u8))
            {
                pointOnClearMinHand = reader.ReadInt32();
            }
            else if (key.SequenceEqual("ViewType"u8))
            {
                viewType = reader.ReadInt32();
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        // Five ints in a row share one type, so the compiler cannot catch a wrong order; keep it
        // in step with the constructor.
        return new MapLevelData(levelId, prevLevelId, needPointFromPrevLevel, pointOnClear, minHand, pointOnClearMinHand, viewType);
    }
}
