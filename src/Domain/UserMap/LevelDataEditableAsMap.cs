using System.Globalization;
using System.Text;
using Game.Application;
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>
/// The player's own copy of a world map: a level record that lays the map's levels out in a row and grows by
/// the bonus blocks the player earns on it.
/// </summary>
public class LevelDataEditableAsMap : LevelData
{
    public const string UserMapKeyPrefix = "user_map_";
    public const string BlockAlreadyPlacedMessage = "座標 {0} にブロックがすでに置かれています";
    private static readonly CompositeFormat BlockAlreadyPlacedMessageComposite = CompositeFormat.Parse(BlockAlreadyPlacedMessage);

    private const int PathRow = 1;
    private const int MinHandBonusRow = 3;
    private const int ClearBonusRow = 4;
    private const int ReservedTopRow = 5;
    private const int FieldDepth = 6;

    private static readonly Subject<(LevelDataEditableAsMap Level, PlacedBlock Block)> subjectBlockAdded = new();
    private static readonly Subject<(LevelDataEditableAsMap Level, PlacedBlock Block)> subjectBlockRemoved = new();

    /// <summary>Wraps a stored user map level for changes; the block and enemy lists are copied.</summary>
    public LevelDataEditableAsMap(ILevelData level)
        : base(level.Id, level.FieldSize, level.Blocks, level.Enemies, level.Name)
    {
    }

    /// <summary>A fresh user map level: the map's levels in a row, joined by stones, with a gap before each.</summary>
    public LevelDataEditableAsMap(IMapData map)
        : base(GetUserMapLevelKey(map), new Index2(0, FieldDepth), null, null, UserMapKeyPrefix + map.Name)
    {
        var lastX = 0;
        var i = 0;
        var count = map.MapLevels.Count;
        foreach (var (level, x) in LevelPositions(map))
        {
            var dir = Direction.Right;
            if (i > 0)
            {
                // The two-stone bridge stands right before the level, after the gap of its need.
                Blocks.Add(new PlacedBlock(new MapStoneBlock(Direction.Horizontal, Direction.None), new Index3(x - 2, PathRow, 0)));
                Blocks.Add(new PlacedBlock(new MapStoneBlock(Direction.Horizontal, Direction.None), new Index3(x - 1, PathRow, 0)));
                dir = i == count - 1 ? Direction.Left : Direction.Horizontal;
            }

            Blocks.Add(new PlacedBlock(new MapLevelBlock(dir, Direction.None, level.LevelId), new Index3(x, PathRow, 0)));
            lastX = x;
            i++;
        }

        FieldSize = new Index2(lastX + 2, FieldDepth);
    }

    public static Observable<(LevelDataEditableAsMap Level, PlacedBlock Block)> OnBlockAdded => subjectBlockAdded;

    /// <summary>Nothing removes blocks from a user map level yet; nothing raises it.</summary>
    public static Observable<(LevelDataEditableAsMap Level, PlacedBlock Block)> OnBlockRemoved => subjectBlockRemoved;

    public static string GetUserMapLevelKey(IMapData map) => UserMapKeyPrefix + map.Id;

    public string GetMapId() => Id.Length > UserMapKeyPrefix.Length ? Id[UserMapKeyPrefix.Length..] : string.Empty;

    /// <summary>
    /// Adds the bonus blocks that the change from the old to the new map clear record earns: the clear bonus
    /// and the minimum-hand bonus, each once, beside the level.
    /// </summary>
    public LevelDataEditableAsMap AddUserMapAs(IMapData map, (IMapLevelClearData? Old, IMapLevelClearData New) pair)
    {
        var (old, current) = pair;
        foreach (var (level, x) in LevelPositions(map))
        {
            if (level.LevelId != current.LevelId)
            {
                continue;
            }

            if (old is not { ClearBonusGotten: true } && current.ClearBonusGotten)
            {
                AddBonus(level, MapBonusBlock.BonusReason.Clear, level.PointOnClear, x, ClearBonusRow);
            }

            if (old is not { ClearUnderMinHandBonusGotten: true } && current.ClearUnderMinHandBonusGotten)
            {
                AddBonus(level, MapBonusBlock.BonusReason.MinHand, level.PointOnClearMinHand, x, MinHandBonusRow);
            }

            break;
        }

        return this;
    }

    /// <summary>
    /// Whether a block may appear at <paramref name="index"/> on the map's user map level: a cell kept for a
    /// level, or a bonus cell whose bonus is not earned yet.
    /// </summary>
    public static bool WillAppearBlock(IMapData map, Index3 index)
    {
        if (index.z != 0)
        {
            return false;
        }

        var records = new Dictionary<string, IMapLevelClearData>(StringComparer.Ordinal);
        foreach (var record in GameInstaller.MapLevelClearRepository.LoadMap(map.Id))
        {
            records[record.LevelId ?? string.Empty] = record;
        }

        foreach (var (level, x) in LevelPositions(map))
        {
            if (x > index.x)
            {
                break;
            }

            if (index.x == x && (index.y == ReservedTopRow || index.y == ClearBonusRow || (index.y == MinHandBonusRow && level.PointOnClearMinHand >= 1)))
            {
                return true;
            }

            var k = index.x - x - 1;
            if (k < 0)
            {
                continue;
            }

            records.TryGetValue(level.LevelId ?? string.Empty, out var record);
            if (index.y == ClearBonusRow && k < level.PointOnClear && record is not { ClearBonusGotten: true })
            {
                return true;
            }

            if (index.y == MinHandBonusRow && k < level.PointOnClearMinHand && record is not { ClearUnderMinHandBonusGotten: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Each map level with the x of its level block: x₀ = need₀ + 1, xᵢ = xᵢ₋₁ + needᵢ + 3.</summary>
    public static IEnumerable<(MapLevelData Level, int X)> LevelPositions(IMapData map)
    {
        var x = 0;
        var levels = map.MapLevels;
        for (var i = 0; i < levels.Count; i++)
        {
            x += levels[i].NeedPointFromPrevLevel + 1 + (i > 0 ? 2 : 0);
            yield return (levels[i], x);
        }
    }

    private void AddBonus(MapLevelData level, MapBonusBlock.BonusReason reason, int count, int x, int row)
    {
        for (var k = 0; k < count; k++)
        {
            var block = new MapBonusBlock(Direction.Horizontal, Direction.None, level.LevelId, reason, k, false);
            AddBlock(block, new Index3(x + 1 + k, row, 0));
        }
    }

    private void AddBlock(Block block, Index3 index)
    {
        if (Blocks.Exists(x => x.FieldIndex == index))
        {
            Logger.Error(string.Format(CultureInfo.InvariantCulture, BlockAlreadyPlacedMessageComposite, index));
        }

        var placed = new PlacedBlock(block, index);
        Blocks.Add(placed);
        subjectBlockAdded.OnNext((this, placed));
    }
}
