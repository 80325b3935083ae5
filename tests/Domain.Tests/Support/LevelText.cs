using Zerin.Logic;

namespace Game.Domain.Tests.Support;

/// <summary>
/// Builds levels from the cell text that <see cref="FieldText"/> prints: one string per layer, bottom layer
/// first; rows from the highest y down, cells separated by spaces, each a kind letter and a path glyph (a floor
/// path after "/"), "E" and a glyph for an enemy and "." for nothing. The view tests build their levels with it too.
/// </summary>
public static class LevelText
{
    public static LevelData Parse(string id, params string[] layers)
    {
        var blocks = new List<PlacedBlock>();
        var enemies = new List<PlacedEnemy>();
        var size = new Index2(0, 0);
        for (var z = 0; z < layers.Length; z++)
        {
            var rows = layers[z].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (var r = 0; r < rows.Length; r++)
            {
                var y = rows.Length - 1 - r;
                var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (z == 0)
                {
                    size = new Index2(Math.Max(size.x, cells.Length), rows.Length);
                }

                for (var x = 0; x < cells.Length; x++)
                {
                    AddCell(cells[x], new Index3(x, y, z), blocks, enemies);
                }
            }
        }

        return new LevelData(id, size, blocks, enemies, null);
    }

    public static LevelData With(LevelData level, params PlacedBlock[] more) =>
        new(level.Id, level.FieldSize, level.Blocks.Concat(more).ToList(), level.Enemies.ToList(), level.Name);

    public static Block MakeBlock(BlockType type, Direction dir, Direction floorDir) => type switch
    {
        BlockType.MapStone => new MapStoneBlock(dir, floorDir),
        BlockType.MapLevel => new MapLevelBlock(dir, "level"),
        BlockType.Invisible => new InvisibleBlock(dir),
        _ => Block.Create(type, dir, floorDir),
    };

    private static void AddCell(string cell, Index3 at, List<PlacedBlock> blocks, List<PlacedEnemy> enemies)
    {
        if (cell == ".")
        {
            return;
        }

        var dir = Path(cell, 1);
        if (cell[0] == 'E')
        {
            enemies.Add(new PlacedEnemy(new Enemy(dir), at));
            return;
        }

        var type = FieldText.KindOf(cell[0]) ?? throw new ArgumentException($"unknown block kind in '{cell}'");
        var floor = cell.Length > 3 && cell[2] == '/' ? Path(cell, 3) : Direction.None;
        blocks.Add(new PlacedBlock(MakeBlock(type, dir, floor), at));
    }

    private static Direction Path(string cell, int i) =>
        (i < cell.Length ? FieldText.PathOf(cell[i]) : null) ?? throw new ArgumentException($"no path glyph in '{cell}'");
}
