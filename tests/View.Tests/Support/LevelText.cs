using Game.Domain;
using Zerin.Logic;

namespace Game.View.Tests;

/// <summary>
/// Levels from cell text: one string per layer, bottom layer first; rows from the highest y down, cells separated by
/// spaces, each a kind letter and a path glyph, "E" and a glyph for an enemy and "." for nothing.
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
                    var cell = cells[x];
                    if (cell == ".")
                    {
                        continue;
                    }
                    var dir = FieldText.PathOf(cell[1]) ?? throw new ArgumentException(cell);
                    var at = new Index3(x, y, z);
                    if (cell[0] == 'E')
                    {
                        enemies.Add(new PlacedEnemy(new Enemy(dir), at));
                        continue;
                    }
                    var type = FieldText.KindOf(cell[0]) ?? throw new ArgumentException(cell);
                    var floor = cell.Length > 3 && cell[2] == '/' ? FieldText.PathOf(cell[3]) ?? Direction.None : Direction.None;
                    var block = type == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(type, dir, floor);
                    blocks.Add(new PlacedBlock(block, at));
                }
            }
        }
        return new LevelData(id, size, blocks, enemies, null);
    }
}
