/*
 * Stores a map and its ordered levels as a three-entry MessagePack map, or nil for a null map. The
 * levels are written as a nested array whose elements go through the formatter that the options'
 * resolver gives for MapLevelData. Reading collects the entries by key and builds the object at
 * the end.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="MapData"/> as its string-keyed map, its levels as an array.</summary>
public sealed class MapDataFormatter : IMessagePackFormatter<MapData?>
{
    public void Serialize(ref MessagePackWriter writer, MapData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(3);
        writer.WriteString("Id"u8);
        writer.Write(value.Id);
        writer.WriteString("Name"u8);
        writer.Write(value.Name);
        writer.WriteString("MapLevels"u8);
        // Array order is kept on writing and reading, and it matters: LevelPositions sums the
        // needs of the levels in list order to place them.
        RecordFormat.WriteList(ref writer, value.MapLevels, options);
    }

    public MapData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? id = null;
        string? name = null;
        // Stays null for a missing key or a stored nil; the constructor receives that null.
        List<MapLevelData>? mapLevels = null;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("Id"u8))
            {
                id = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("Name"u8))
            {
                name = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("MapLevels"u8))
            {
                mapLevels = RecordFormat.ReadList<MapLevelData>(ref reader, options);
            }
            else
            {
                // Steps over the whole value, nested content included, so the reader stands on the
                // next key.
                reader.Skip();
            }
        }

        reader.Depth--;
        return new MapData(id, name, mapLevels);
    }
}
