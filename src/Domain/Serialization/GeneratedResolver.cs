using Game.Domain;
using MessagePack;
using MessagePack.Formatters;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Resolves the formatters of the game's records, block classes, cell indices and the enumerations they hold.</summary>
/// <remarks>
/// Every formatter here is written by hand and built ahead of time, so nothing is generated at run time and the
/// resolver works in a natively compiled build. Lookup is by exact type: a class derived from a record has no
/// formatter here.
/// </remarks>
public sealed class GeneratedResolver : IFormatterResolver
{
    public static readonly GeneratedResolver Instance = new();

    private static readonly Dictionary<Type, object> Formatters = new()
    {
        [typeof(Index2)] = new Index2Formatter(),
        [typeof(Index3)] = new Index3Formatter(),
        [typeof(Direction)] = new DirectionFormatter(),
        [typeof(BlockType)] = new BlockTypeFormatter(),
        [typeof(MapBonusBlock.BonusReason)] = new BonusReasonFormatter(),

        [typeof(Block)] = new BlockFormatter(),
        [typeof(NormalBlock)] = new PathBlockFormatter<NormalBlock>(static (dir, floorDir) => new NormalBlock(dir, floorDir)),
        [typeof(StartBlock)] = new PathBlockFormatter<StartBlock>(static (dir, floorDir) => new StartBlock(dir, floorDir)),
        [typeof(GoalBlock)] = new PathBlockFormatter<GoalBlock>(static (dir, floorDir) => new GoalBlock(dir, floorDir)),
        [typeof(StoneBlock)] = new PathBlockFormatter<StoneBlock>(static (dir, floorDir) => new StoneBlock(dir, floorDir)),
        [typeof(BrickBlock)] = new PathBlockFormatter<BrickBlock>(static (dir, floorDir) => new BrickBlock(dir, floorDir)),

        // These two kinds have no floor path, whatever the stored one says.
        [typeof(InvisibleBlock)] = new PathBlockFormatter<InvisibleBlock>(static (dir, _) => new InvisibleBlock(dir)),
        [typeof(RotateBlock)] = new PathBlockFormatter<RotateBlock>(static (dir, _) => new RotateBlock(dir)),

        [typeof(MapStoneBlock)] = new PathBlockFormatter<MapStoneBlock>(static (dir, floorDir) => new MapStoneBlock(dir, floorDir)),
        [typeof(MapLevelBlock)] = new MapLevelBlockFormatter(),
        [typeof(MapBonusBlock)] = new MapBonusBlockFormatter(),
        [typeof(PlacedBlock)] = new PlacedBlockFormatter(),

        [typeof(Enemy)] = new EnemyFormatter(),
        [typeof(PlacedEnemy)] = new PlacedEnemyFormatter(),

        [typeof(LevelData)] = new LevelDataFormatter(),
        [typeof(MapData)] = new MapDataFormatter(),
        [typeof(MapLevelData)] = new MapLevelDataFormatter(),
        [typeof(LevelClearData)] = new LevelClearDataFormatter(),
        [typeof(MapLevelClearData)] = new MapLevelClearDataFormatter(),
        [typeof(PlayStatisticsData)] = new PlayStatisticsDataFormatter(),

        // Plain arrays of the records; made here so that no generic formatter has to be built by reflection.
        [typeof(LevelData[])] = new ArrayFormatter<LevelData>(),
        [typeof(MapData[])] = new ArrayFormatter<MapData>(),
        [typeof(MapLevelData[])] = new ArrayFormatter<MapLevelData>(),
        [typeof(LevelClearData[])] = new ArrayFormatter<LevelClearData>(),
        [typeof(MapLevelClearData[])] = new ArrayFormatter<MapLevelClearData>(),
        [typeof(PlayStatisticsData[])] = new ArrayFormatter<PlayStatisticsData>(),
    };

    private GeneratedResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    private static class FormatterCache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter =
            Formatters.TryGetValue(typeof(T), out var formatter) ? (IMessagePackFormatter<T>)formatter : null;
    }
}
