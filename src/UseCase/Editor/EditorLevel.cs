using System.Collections.Immutable;
using Game.Domain;
using Zerin.Logic;

namespace Game.UseCase.Editor;

/// <summary>
/// One state of a level in the editor: its field size, what stands in each cell and its hand target. A value: every edit
/// makes a new one, so undo and redo keep the old ones as they were.
/// </summary>
public sealed record EditorLevel(Index2 Size, ImmutableDictionary<Index3, Block> Blocks, ImmutableDictionary<Index3, Enemy> Enemies, int MinHand)
{
    public const int MaxSide = 6;
    public const int Layers = 6;

    public static EditorLevel Empty(Index2 size) =>
        new(size, ImmutableDictionary<Index3, Block>.Empty, ImmutableDictionary<Index3, Enemy>.Empty, 0);

    public static EditorLevel Of(ILevelData level, int minHand)
    {
        ArgumentNullException.ThrowIfNull(level);
        var blocks = ImmutableDictionary.CreateBuilder<Index3, Block>();
        foreach (var placed in level.Blocks)
        {
            blocks[placed.FieldIndex] = Copy(placed.Block, placed.Block.Dir, placed.Block.FloorDir);
        }

        var enemies = ImmutableDictionary.CreateBuilder<Index3, Enemy>();
        foreach (var placed in level.Enemies)
        {
            enemies[placed.FieldIndex] = new Enemy(placed.Enemy?.AttackDir ?? Direction.None);
        }

        return new EditorLevel(level.FieldSize, blocks.ToImmutable(), enemies.ToImmutable(), minHand);
    }

    public bool Contains(Index2 column) => column.x >= 0 && column.y >= 0 && column.x < Size.x && column.y < Size.y;

    /// <summary>The height of the highest block or enemy of the column, or -1 when it is empty.</summary>
    public int TopOf(Index2 column)
    {
        var top = -1;
        for (var z = 0; z < Layers; z++)
        {
            var at = new Index3(column.x, column.y, z);
            if (Blocks.ContainsKey(at) || Enemies.ContainsKey(at))
            {
                top = z;
            }
        }

        return top;
    }

    public bool IsEmpty(Index3 at) => !Blocks.ContainsKey(at) && !Enemies.ContainsKey(at);

    /// <summary>The level as the field, the checker, the solver and the level file take it, cells in layer, row and column order.</summary>
    public LevelData ToLevelData(string id, string? name)
    {
        static int Order(Index3 a, Index3 b) => a.z != b.z ? a.z.CompareTo(b.z) : a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x);

        var blocks = Blocks.OrderBy(static p => p.Key, Comparer<Index3>.Create(Order))
            .Select(static p => new PlacedBlock(Copy(p.Value, p.Value.Dir, p.Value.FloorDir), p.Key));
        var enemies = Enemies.OrderBy(static p => p.Key, Comparer<Index3>.Create(Order))
            .Select(static p => new PlacedEnemy(new Enemy(p.Value.AttackDir), p.Key));
        return new LevelData(id, Size, blocks, enemies, name);
    }

    /// <summary>A new block of the same kind with the paths given; the editor never changes a block it has handed out.</summary>
    public static Block Copy(Block block, Direction dir, Direction floorDir)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Make(block.Type, dir, floorDir);
    }

    public static Block Make(BlockType type, Direction dir, Direction floorDir) =>
        type == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(type, dir, floorDir);
}
