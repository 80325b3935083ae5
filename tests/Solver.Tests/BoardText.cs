/*
 * Turns a position into one line of text, from either the playable field or the rule model, so
 * that two positions can be compared as strings and a mismatch can be read in a test's message.
 * Both overloads of Of gather the same four things and pass them to Compose, which alone decides
 * order and format.
 */
using System.Globalization;
using Game.Domain;
using Zerin.Logic;

namespace Game.Solver.Tests;

/// <summary>
/// One line that sums up a position: the outcome, the ball's cell, every block with its kind and current
/// paths, and the enemies alive. The rule model and the playable field are compared through it.
/// </summary>
public static class BoardText
{
    public static string Of(RealPlay play)
    {
        var field = play.Field;
        // Counts a block only if the field finds that same object at the block's own index;
        // Contains comes first so that GetBlockAt is asked only about cells inside the field.
        var blocks = field.GetAllBlocks
            .Where(b => field.Contains(b.FieldIndex) && ReferenceEquals(field.GetBlockAt(b.FieldIndex), b))
            .Select(b => (b.FieldIndex, b.Type, b.Dir, b.FloorDir));
        var enemies = field.AllEnemies.Select(e => e.FieldIndex);
        return Compose(play.Outcome, field.Ball?.FieldIndex ?? default, blocks, enemies);
    }

    public static string Of(RuleModel model, ModelState state)
    {
        var blocks = new List<(Index3, BlockType, Direction, Direction)>();
        for (var i = 0; i < model.CellCount; i++)
        {
            // Code 0 is an empty cell.
            var code = state.Cells[i];
            if (code != 0)
            {
                blocks.Add((model.CellOf(i), model.TypeOf(code), model.TopDirOf(code), model.FloorDirOf(code)));
            }
        }

        // Bit e stands for enemy e: with three enemies, a mask of binary 101 lists enemies 0 and
        // 2.
        var enemies = Enumerable.Range(0, model.EnemyCount)
            .Where(e => (state.EnemiesAlive & (1u << e)) != 0)
            .Select(model.EnemyCell);
        return Compose(state.Outcome, model.CellOf(state.Ball), blocks, enemies);
    }

    /// <summary>
    /// Sorts blocks and enemies by z, then y, then x, since the two sources may list them in
    /// different orders and equal positions must give equal text.
    /// </summary>
    private static string Compose(
        Outcome outcome,
        Index3 ball,
        IEnumerable<(Index3 At, BlockType Type, Direction Dir, Direction Floor)> blocks,
        IEnumerable<Index3> enemies)
    {
        static string Cell(Index3 c) => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", c.x, c.y, c.z);
        var blockText = blocks
            .OrderBy(b => b.At.z).ThenBy(b => b.At.y).ThenBy(b => b.At.x)
            .Select(b => $"{Cell(b.At)}:{FieldText.KindLetter(b.Type)}{FieldText.PathGlyph(b.Dir)}/{FieldText.PathGlyph(b.Floor)}");
        var enemyText = enemies.OrderBy(e => e.z).ThenBy(e => e.y).ThenBy(e => e.x).Select(Cell);
        return $"{outcome} ball {Cell(ball)} blocks {string.Join(' ', blockText)} enemies {string.Join(' ', enemyText)}";
    }
}
