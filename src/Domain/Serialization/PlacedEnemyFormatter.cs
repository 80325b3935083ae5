using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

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

        writer.WriteMapHeader(2);
        writer.WriteString("Enemy"u8);
        RecordFormat.WriteValue(ref writer, value.Enemy, options);
        writer.WriteString("FieldIndex"u8);
        RecordFormat.WriteValue(ref writer, value.FieldIndex, options);
    }

    public PlacedEnemy? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        Enemy? enemy = null;
        var fieldIndex = Index3.Zero;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("Enemy"u8))
            {
                enemy = RecordFormat.ReadValue<Enemy>(ref reader, options);
            }
            else if (key.SequenceEqual("FieldIndex"u8))
            {
                fieldIndex = RecordFormat.ReadValue<Index3>(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return new PlacedEnemy(enemy, fieldIndex);
    }
}
