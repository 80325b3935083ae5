/*
 * Converts a level's play counters between objects and a four-entry MessagePack map, with nil
 * standing for a null record. Reading matches entries by key, not by position, so their order is
 * free and unknown keys are passed over. Locals gather the values, and the record is built only
 * after the whole map has been consumed.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="LevelClearData"/> as its string-keyed map; the computed clear flag is never written.</summary>
public sealed class LevelClearDataFormatter : IMessagePackFormatter<LevelClearData?>
{
    public void Serialize(ref MessagePackWriter writer, LevelClearData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // The header announces the number of key-value pairs, so it must equal the pairs written
        // below; with a wrong count a reader would misplace the end of this map.
        writer.WriteMapHeader(4);
        writer.WriteString("LevelId"u8);
        writer.Write(value.LevelId);
        writer.WriteString("PlayNum"u8);
        writer.Write(value.PlayNum);
        writer.WriteString("ClearNum"u8);
        writer.Write(value.ClearNum);
        writer.WriteString("ClearMinHand"u8);
        writer.Write(value.ClearMinHand);
    }

    public LevelClearData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // Counts this map as one nesting level and throws once the options' depth limit is passed;
        // the decrement after the loop pairs with it.
        options.Security.DepthStep(ref reader);
        string? levelId = null;
        var playNum = 0;
        var clearNum = 0;
        var clearMinHand = 0;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("LevelId"u8))
            {
                levelId = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("PlayNum"u8))
            {
                playNum = reader.ReadInt32();
            }
            else if (key.SequenceEqual("ClearNum"u8))
            {
                clearNum = reader.ReadInt32();
            }
            else if (key.SequenceEqual("ClearMinHand"u8))
            {
                clearMinHand = reader.ReadInt32();
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return new LevelClearData(levelId, playNum, clearNum, clearMinHand);
    }
}
