/*
 * Turns a field into text by reading it only through IField, so rendering changes nothing on the
 * board. Render walks the layers from the top down, builds each cell from a kind letter and a path
 * glyph, and then lists what a grid cannot show well: enemies with their ids, blocks that are not
 * in their own cell, and the ball. KindOf and PathOf turn letters and glyphs back into values,
 * using the same two tables as the writing side, so a change to a table changes both directions at
 * once.
 */
using System.Globalization;
using System.Text;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>
/// A plain-text picture of a field for failure messages and tools: each layer as a grid of block kinds and
/// path glyphs (the top row is the highest y), then the enemies, the held block and the ball.
/// </summary>
/// <remarks>
/// A cell reads as its kind letter and top path glyph, "/" and the floor path when the block has one, "E"
/// and the attack glyph for an enemy, "." when empty; "@" marks the cell of the ball.
/// </remarks>
public static class FieldText
{
    /// <summary>
    /// Searched from both sides, so each letter may stand for one kind only; with a letter used
    /// twice, KindOf would return the first kind.
    /// </summary>
    private static readonly (BlockType Type, char Letter)[] KindLetters =
    [
        (BlockType.Normal, 'N'), (BlockType.Start, 'S'), (BlockType.Goal, 'G'), (BlockType.Stone, 'X'),
        (BlockType.Brick, 'B'), (BlockType.Rotate, 'R'), (BlockType.Invisible, 'I'),
        (BlockType.MapLevel, 'L'), (BlockType.MapStone, 'M'), (BlockType.MapBonus, 'P'),
    ];

    // Indexed by the four side bits: Up 1, Left 2, Down 4, Right 8.
    private const string PathGlyphs = "·╵╴┘╷│┐┤╶└─┴┌├┬┼";

    /// <summary>
    /// A kind missing from the table reads as '?', which KindOf turns into null, so such a cell
    /// cannot be read back.
    /// </summary>
    public static char KindLetter(BlockType type)
    {
        foreach (var (t, letter) in KindLetters)
        {
            if (t == type)
            {
                return letter;
            }
        }

        return '?';
    }

    public static BlockType? KindOf(char letter)
    {
        foreach (var (t, l) in KindLetters)
        {
            if (l == letter)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// The mask keeps the four side bits and thus an index from 0 to 15. Up and Right give 1 + 8 =
    /// 9, which is '└'.
    /// </summary>
    public static char PathGlyph(Direction dir) => PathGlyphs[(int)dir & 15];

    /// <summary>
    /// The glyph's position is the direction's bit value, so '└' at 9 gives Up and Right. The dot
    /// at 0 gives a direction without sides, while null means the character is no path glyph.
    /// </summary>
    public static Direction? PathOf(char glyph)
    {
        var i = PathGlyphs.IndexOf(glyph, StringComparison.Ordinal);
        return i < 0 ? null : (Direction)i;
    }

    public static string Cell(GeneratedBlock block) =>
        block.FloorDir == Direction.None
            ? string.Concat(KindLetter(block.Type), PathGlyph(block.Dir))
            : string.Concat(KindLetter(block.Type), PathGlyph(block.Dir), '/', PathGlyph(block.FloorDir));

    public static string Render(IField field)
    {
        var size = field.Size;
        var ball = field.AsPlayableField?.Ball;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"field {size.x}x{size.y} level {field.LevelId ?? "(none)"}\n");
        for (var z = size.z - 1; z >= 0; z--)
        {
            // The floor layer is printed even when empty, so the picture shows at least one grid;
            // empty layers above it are left out.
            if (z > 0 && !LayerHasAnything(field, z, ball))
            {
                continue;
            }

            text.Append(CultureInfo.InvariantCulture, $"z={z}\n");
            var cells = new string[size.x, size.y];
            // All cells of a layer are built before any is printed, because the padding depends on
            // the widest. With "N└/│@" as the widest, width is 5 and each column takes 6
            // characters.
            var width = 1;
            for (var y = 0; y < size.y; y++)
            {
                for (var x = 0; x < size.x; x++)
                {
                    var at = new Index3(x, y, z);
                    // A block hides an enemy in the same cell, but the enemy still appears in the
                    // list below the grids.
                    var cell = field.GetBlockAt(at) is { } block
                        ? Cell(block)
                        : field.GetEnemyAt(at) is { } enemy ? string.Concat('E', PathGlyph(enemy.Enemy.AttackDir)) : ".";
                    if (ball is not null && ball.FieldIndex == at)
                    {
                        cell += "@";
                    }

                    cells[x, y] = cell;
                    width = Math.Max(width, cell.Length);
                }
            }

            // Runs from the highest y down, so that up on the board is up in the text.
            for (var y = size.y - 1; y >= 0; y--)
            {
                var row = new StringBuilder("  ");
                for (var x = 0; x < size.x; x++)
                {
                    row.Append(cells[x, y].PadRight(width + 1));
                }

                text.Append(row.ToString().TrimEnd()).Append('\n');
            }
        }

        foreach (var enemy in field.AllEnemies)
        {
            text.Append(CultureInfo.InvariantCulture, $"enemy {enemy.Id} at {enemy.FieldIndex} sees {PathGlyph(enemy.Enemy.AttackDir)}\n");
        }

        foreach (var block in field.GetAllBlocks)
        {
            // Compares by reference, so it finds the held block, a block outside the grid, and one
            // whose cell now holds another block.
            if (!field.Contains(block.FieldIndex) || !ReferenceEquals(field.GetBlockAt(block.FieldIndex), block))
            {
                var held = ReferenceEquals(field.MovingBlock, block) ? "held" : "off the board";
                text.Append(CultureInfo.InvariantCulture, $"{held} {Cell(block)} {block.Id} at {block.FieldIndex}\n");
            }
        }

        if (ball is not null)
        {
            text.Append(CultureInfo.InvariantCulture, $"ball {ball.Id} at {ball.FieldIndex}, in {PathGlyph(ball.InDir)}, progress {ball.ProgressInBlock:F3}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// The ball is checked apart from the cells, since IsEmptyAt knows only blocks and enemies and
    /// would call a layer with just the ball empty.
    /// </summary>
    private static bool LayerHasAnything(IField field, int z, GeneratedBall? ball)
    {
        if (ball is not null && ball.FieldIndex.z == z)
        {
            return true;
        }

        for (var y = 0; y < field.Size.y; y++)
        {
            for (var x = 0; x < field.Size.x; x++)
            {
                if (!field.IsEmptyAt(new Index3(x, y, z)))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
