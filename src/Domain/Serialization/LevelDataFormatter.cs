/*
 * Stores a whole level as a five-entry MessagePack map, or nil for a null level. Id and name are
 * written directly, while the field size and the elements of both lists go through formatters
 * looked up in the options' resolver, which must therefore know those types. Reading fills locals
 * by key, in whatever order the entries come, and then hands them to the constructor.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a <see cref="LevelData"/> as its string-keyed map, blocks and enemies as arrays.</summary>
public sealed class LevelDataFormatter : IMessagePackFormatter<LevelData?>
{
    public void Serialize(ref MessagePackWriter writer, LevelData? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(5);
        writer.WriteString("Id"u8);
        writer.Write(value.Id);
        writer.WriteString("FieldSize"u8);
        RecordFormat.WriteValue(ref writer, value.FieldSize, options);
        writer.WriteString("Blocks"u8);
        // A null list becomes nil instead of an empty array, so the key still has a value and the
        // pair count of 5 holds.
        RecordFormat.WriteList(ref writer, value.Blocks, options);
        writer.WriteString("Enemies"u8);
        RecordFormat.WriteList(ref writer, value.Enemies, options);
        writer.WriteString("Name"u8);
        writer.Write(value.Name);
    }

    public LevelData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // Depth adds up through nested values: counted from 0, this map is 1, the array read by
        // ReadList is 2, and a placed block that reads itself through TryReadPlaced is 3.
        options.Security.DepthStep(ref reader);
        string? id = null;
        var fieldSize = Index2.Zero;
        // Both lists stay null when their key is missing, the same result as a stored nil, so the
        // constructor sees no difference.
        List<PlacedBlock>? blocks = null;
        List<PlacedEnemy>? enemies = null;
        string? name = null;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (key.SequenceEqual("Id"u8))
            {
                id = RecordFormat.ReadString(ref reader, options);
            }
            else if (key.SequenceEqual("FieldSize"u8))
            {
                fieldSize = RecordFormat.ReadValue<Index2>(ref reader, options);
            }
            else if (key.SequenceEqual("Blocks"u8))
            {
                blocks = RecordFormat.ReadList<PlacedBlock>(ref reader, options);
            }
            else if (key.SequenceEqual("Enemies"u8))
            {
                enemies = RecordFormat.ReadList<PlacedEnemy>(ref reader, options);
            }
            else if (key.SequenceEqual("Name"u8))
            {
                name = RecordFormat.ReadString(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return new LevelData(id, fieldSize, blocks, enemies, name);
    }
}
