/*
 * Hands MessagePack the formatter for the array type of each record class, so a whole table can be
 * written or read as one array. A request passes from GetFormatter to a generic nested class,
 * whose static field looks the type up in the dictionary once and keeps the answer.
 */
using Game.Domain;
using MessagePack;
using MessagePack.Formatters;

namespace Master;

/// <summary>Resolves the formatters of the database tables: the arrays of each record class.</summary>
public sealed class DatabaseResolver : IFormatterResolver
{
    public static readonly DatabaseResolver Instance = new();

    private static readonly Dictionary<Type, object> Formatters = new()
    {
        [typeof(LevelData[])] = new ArrayFormatter<LevelData>(),
        [typeof(PlayStatisticsData[])] = new ArrayFormatter<PlayStatisticsData>(),
        [typeof(MapLevelClearData[])] = new ArrayFormatter<MapLevelClearData>(),
        [typeof(LevelClearData[])] = new ArrayFormatter<LevelClearData>(),
        [typeof(MapData[])] = new ArrayFormatter<MapData>(),
        [typeof(MapLevelData[])] = new ArrayFormatter<MapLevelData>(),
    };

    private DatabaseResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    private static class FormatterCache<T>
    {
        /// <summary>
        /// Null for a type that is not a key, such as LevelData rather than LevelData[]; a
        /// composite resolver then asks its next resolver.
        /// </summary>
        public static readonly IMessagePackFormatter<T>? Formatter =
            Formatters.TryGetValue(typeof(T), out var formatter) ? (IMessagePackFormatter<T>)formatter : null;
    }
}
