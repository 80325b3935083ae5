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

    private const int NormalTag = 0;
    private const int StartTag = 1;
    private const int GoalTag = 2;
    private const int StoneTag = 3;
    private const int BrickTag = 5;
    private const int InvisibleTag = 6;
    private const int MapLevelTag = 100;
    private const int MapStoneTag = 101;
    private const int MapBonusTag = 102;

    private static readonly Dictionary<Type, int> Tags = new()
    {
        [typeof(NormalBlock)] = NormalTag,
        [typeof(StartBlock)] = StartTag,
        [typeof(GoalBlock)] = GoalTag,
        [typeof(StoneBlock)] = StoneTag,
        [typeof(BrickBlock)] = BrickTag,
        [typeof(InvisibleBlock)] = InvisibleTag,
        [typeof(MapLevelBlock)] = MapLevelTag,
        [typeof(MapStoneBlock)] = MapStoneTag,
        [typeof(MapBonusBlock)] = MapBonusTag,
    };

    public void Serialize(ref MessagePackWriter writer, Block? value, MessagePackSerializerOptions options)
    {
        // The tag belongs to the exact class: a class derived from a tagged one has no tag of its own.
        if (value is null || !Tags.TryGetValue(value.GetType(), out var tag))
        {
            writer.WriteNil();
            return;
        }

        writer.WriteArrayHeader(2);
        writer.Write(tag);
        switch (tag)
        {
            case NormalTag:
                RecordFormat.WriteValue(ref writer, (NormalBlock)value, options);
                break;
            case StartTag:
                RecordFormat.WriteValue(ref writer, (StartBlock)value, options);
                break;
            case GoalTag:
                RecordFormat.WriteValue(ref writer, (GoalBlock)value, options);
                break;
            case StoneTag:
                RecordFormat.WriteValue(ref writer, (StoneBlock)value, options);
                break;
            case BrickTag:
                RecordFormat.WriteValue(ref writer, (BrickBlock)value, options);
                break;
            case InvisibleTag:
                RecordFormat.WriteValue(ref writer, (InvisibleBlock)value, options);
                break;
            case MapLevelTag:
                RecordFormat.WriteValue(ref writer, (MapLevelBlock)value, options);
                break;
            case MapStoneTag:
                RecordFormat.WriteValue(ref writer, (MapStoneBlock)value, options);
                break;
            default:
                RecordFormat.WriteValue(ref writer, (MapBonusBlock)value, options);
                break;
        }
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
        var tag = reader.ReadInt32();
        Block? block;
        switch (tag)
        {
            case NormalTag:
                block = RecordFormat.ReadValue<NormalBlock>(ref reader, options);
                break;
            case StartTag:
                block = RecordFormat.ReadValue<StartBlock>(ref reader, options);
                break;
            case GoalTag:
                block = RecordFormat.ReadValue<GoalBlock>(ref reader, options);
                break;
            case StoneTag:
                block = RecordFormat.ReadValue<StoneBlock>(ref reader, options);
                break;
            case BrickTag:
                block = RecordFormat.ReadValue<BrickBlock>(ref reader, options);
                break;
            case InvisibleTag:
                block = RecordFormat.ReadValue<InvisibleBlock>(ref reader, options);
                break;
            case MapLevelTag:
                block = RecordFormat.ReadValue<MapLevelBlock>(ref reader, options);
                break;
            case MapStoneTag:
                block = RecordFormat.ReadValue<MapStoneBlock>(ref reader, options);
                break;
            case MapBonusTag:
                block = RecordFormat.ReadValue<MapBonusBlock>(ref reader, options);
                break;
            default:
                reader.Skip();
                block = null;
                break;
        }

        reader.Depth--;
        return block;
    }
}
