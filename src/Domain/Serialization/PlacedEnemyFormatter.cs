/*
 * Stores an enemy with its field cell as a two-entry MessagePack map, leaving the map handling to
 * the helpers in RecordFormat that placed blocks use too.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="PlacedEnemy"/> as the map {"Enemy", "FieldIndex"}.</summary>
public sealed class PlacedEnemyFormatter : IMessagePackFormatter<PlacedEnemy?>
{
    public void Serialize(ref MessagePackWriter writer, PlacedEnemy? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        RecordFormat.WritePlaced(ref writer, "Enemy"u8, value.Enemy, value.FieldIndex, options);
    }

    /// <summary>
    /// Null comes back only for nil; a map without an "Enemy" key still gives an object, built from
    /// a null enemy and, if the cell is absent too, the origin.
    /// </summary>
    public PlacedEnemy? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        RecordFormat.TryReadPlaced<Enemy>(ref reader, "Enemy"u8, options, out var enemy, out var fieldIndex)
            ? new PlacedEnemy(enemy, fieldIndex)
            : null;
}
