/*
 * Stores a level's block on the map as a flat MessagePack map: the level id plus the path fields
 * that BlockFields writes and reads for block classes. A null block is nil.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="MapLevelBlock"/> as the map {"LevelId", "Type", "Dir", "FloorDir"}.</summary>
public sealed class MapLevelBlockFormatter : IMessagePackFormatter<MapLevelBlock?>
{
    public void Serialize(ref MessagePackWriter writer, MapLevelBlock? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // One pair is written here and three come from BlockFields.Write, which gives 4.
        writer.WriteMapHeader(4);
        writer.WriteString("LevelId"u8);
        writer.Write(value.LevelId);
        BlockFields.Write(ref writer, value);
    }

    public MapLevelBlock? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? levelId = null;
        var fields = new BlockFields();
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("LevelId"u8))
            {
                levelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (!fields.TryRead(key, ref reader))
            {
                // TryRead has already consumed the value when it returns true, so skipping is
                // right only after false.
                reader.Skip();
            }
        }

        reader.Depth--;
        // The stored type is not passed on, since the class itself decides it.
        return new MapLevelBlock(fields.Dir, fields.FloorDir, levelId);
    }
}
