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




        [typeof(Enemy)] = new EnemyFormatter(),
        [typeof(PlacedEnemy)] = new PlacedEnemyFormatter(),

        [typeof(MapData)] = new MapDataFormatter(),
        [typeof(MapLevelData)] = new MapLevelDataFormatter(),
        [typeof(LevelClearData)] = new LevelClearDataFormatter(),
        [typeof(MapLevelClearData)] = new MapLevelClearDataFormatter(),
        [typeof(PlayStatisticsData)] = new PlayStatisticsDataFormatter(),

        // Plain arrays of the records; made here so that no generic formatter has to be built by reflection.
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
