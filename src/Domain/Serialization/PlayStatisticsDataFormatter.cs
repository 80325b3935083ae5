/*
 * Stores a user's id and the last level played as a two-entry MessagePack map, or nil for a null
 * record. Reading matches the keys in any order and builds the record from the two strings once
 * the map is finished.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="PlayStatisticsData"/> as its string-keyed map.</summary>
public sealed class PlayStatisticsDataFormatter : IMessagePackFormatter<PlayStatisticsData?>
{
    public void Serialize(ref MessagePackWriter writer, PlayStatisticsData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Null strings are written as nil values rather than left out, so the count is 2 whatever
        // the fields hold.
        writer.WriteMapHeader(2);
        writer.WriteString("UserId"u8);
        writer.Write(value.UserId);
        writer.WriteString("LastPlayedLevelId"u8);
        writer.Write(value.LastPlayedLevelId);
    }

    public PlayStatisticsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        string? userId = null;
        string? lastPlayedLevelId = null;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("UserId"u8))
            {
                // Goes through the resolver's string formatter, unlike the direct write, so a
                // replaced string formatter takes effect on reading.
                userId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("LastPlayedLevelId"u8))
            {
                lastPlayedLevelId = RecordFormat.ReadString(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }

        // Gives back the level taken by DepthStep; without it, sibling records read in one array
        // would add up towards the depth limit.
        reader.Depth--;
        return new PlayStatisticsData(userId, lastPlayedLevelId);
    }
}
