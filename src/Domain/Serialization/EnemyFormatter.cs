/*
 * Stores an enemy as a one-entry map, or nil for null, and rebuilds it by matching keys rather
 * than positions, so entries may come in any order.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads an <see cref="Enemy"/> as the map {"AttackDir"}.</summary>
public sealed class EnemyFormatter : IMessagePackFormatter<Enemy?>
{
    public void Serialize(ref MessagePackWriter writer, Enemy? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(1);
        writer.WriteString("AttackDir"u8);
        writer.Write((ushort)value.AttackDir);
    }

    public Enemy? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // Counts one nesting level against the reader's limit; the decrement before the return
        // undoes it. Nil has already returned, so the two stay paired.
        options.Security.DepthStep(ref reader);
        // Kept when the map lacks the key; if the key is repeated, the last value wins.
        var attackDir = Direction.None;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("AttackDir"u8))
            {
                attackDir = (Direction)reader.ReadUInt16();
            }
            else
            {
                // An unknown key's value must be consumed, or the next ReadKey would start on it.
                reader.Skip();
            }
        }

        reader.Depth--;
        return new Enemy(attackDir);
    }
}
