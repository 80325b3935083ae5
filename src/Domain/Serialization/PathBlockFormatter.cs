using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a block class that carries nothing but its paths, as the map {"Type", "Dir", "FloorDir"}.</summary>
/// <remarks>The stored type is read and dropped: the class decides it. Whether the floor path survives is up to the factory.</remarks>
public sealed class PathBlockFormatter<T> : IMessagePackFormatter<T?>
    where T : Block
{
    private readonly Func<Direction, Direction, T> create;

    /// <param name="create">Builds the block from its stored top and floor paths.</param>
    public PathBlockFormatter(Func<Direction, Direction, T> create)
    {
        this.create = create;
    }

    public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(3);
        BlockFields.Write(ref writer, value);
    }

    public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        var fields = new BlockFields();
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = RecordFormat.ReadKey(ref reader);
            if (!fields.TryRead(key, ref reader))
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return create(fields.Dir, fields.FloorDir);
    }
}
