using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Zerin.Externals.MessagePack;

/// <summary>Writes and reads a value of the base type <see cref="Block"/> as the pair [union tag, map of the concrete class].</summary>
/// <remarks>
/// The tags are stored in level data and are not the block type values. A block whose class has no tag (a rotate
/// block) is written as nil, and an unknown tag reads as no block.
/// </remarks>
public sealed class BlockFormatter : IMessagePackFormatter<Block?>
{
    public const string InvalidUnionMessage = "Invalid Union data was detected. Type:global::Game.Domain.Block";

    private static readonly Dictionary<Type, Member> ByClass = [];
    private static readonly Dictionary<int, Member> ByTag = [];

    static BlockFormatter()
    {
        Add<NormalBlock>(0);
        Add<StartBlock>(1);
        Add<GoalBlock>(2);
        Add<StoneBlock>(3);
        Add<BrickBlock>(5);
        Add<InvisibleBlock>(6);
        Add<MapLevelBlock>(100);
        Add<MapStoneBlock>(101);
        Add<MapBonusBlock>(102);
    }

    private delegate void WriteBody(ref MessagePackWriter writer, Block value, MessagePackSerializerOptions options);

    private delegate Block? ReadBody(ref MessagePackReader reader, MessagePackSerializerOptions options);

    public void Serialize(ref MessagePackWriter writer, Block? value, MessagePackSerializerOptions options)
    {
        // The tag belongs to the exact class: a class derived from a tagged one has no tag of its own.
        if (value is null || !ByClass.TryGetValue(value.GetType(), out var member))
        {
            writer.WriteNil();
            return;
        }

        writer.WriteArrayHeader(2);
        writer.Write(member.Tag);
        member.Write(ref writer, value, options);
    }

    public Block? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        if (reader.ReadArrayHeader() != 2)
        {
            throw new InvalidOperationException(InvalidUnionMessage);
        }

        options.Security.DepthStep(ref reader);
        Block? block = null;
        if (ByTag.TryGetValue(reader.ReadInt32(), out var member))
        {
            block = member.Read(ref reader, options);
        }
        else
        {
            reader.Skip();
        }

        reader.Depth--;
        return block;
    }

    private static void Add<T>(int tag)
        where T : Block
    {
        var member = new Member(
            tag,
            static (ref MessagePackWriter writer, Block value, MessagePackSerializerOptions options) =>
                RecordFormat.WriteValue(ref writer, (T)value, options),
            static (ref MessagePackReader reader, MessagePackSerializerOptions options) =>
                RecordFormat.ReadValue<T>(ref reader, options));
        ByClass.Add(typeof(T), member);
        ByTag.Add(tag, member);
    }

    private sealed record Member(int Tag, WriteBody Write, ReadBody Read);
}
