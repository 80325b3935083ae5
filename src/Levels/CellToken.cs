using System.Text;
using Game.Domain;
using Zerin.Logic;

namespace Game.Levels;

/// <summary>
/// The text of one cell: "." for an empty cell; a kind letter and its top path, optionally "/" and the bottom
/// path, for a block; "E" and the attack sides for an enemy.
/// </summary>
/// <remarks>
/// A path is written either as the box glyph that the field picture uses (─ │ ┼ ╶ ...; · for none) or as the
/// letters of its open sides, u l d r, in any order ("0" for none), so that files can be typed on any keyboard.
/// </remarks>
public static class CellToken
{
    public const char Empty = '.';
    public const char EnemyLetter = 'E';

    /// <summary>The block kinds a level may hold, by their letters in the field picture.</summary>
    public static readonly BlockType[] LevelKinds =
        [BlockType.Normal, BlockType.Start, BlockType.Goal, BlockType.Stone, BlockType.Brick, BlockType.Invisible];

    public abstract record Parsed;

    public sealed record BlockCell(Block Block) : Parsed;

    public sealed record EnemyCell(Enemy Enemy) : Parsed;

    public sealed record EmptyCell : Parsed;

    /// <summary>Reads a token, or returns the reason it cannot be read.</summary>
    public static Parsed Parse(string token, out string? error)
    {
        error = null;
        if (token == ".")
        {
            return new EmptyCell();
        }

        var letter = token[0];
        var rest = token[1..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var topText = slash < 0 ? rest : rest[..slash];
        var floorText = slash < 0 ? null : rest[(slash + 1)..];

        if (letter == EnemyLetter)
        {
            if (floorText is not null)
            {
                error = $"an enemy has attack sides only, no bottom path: '{token}'";
                return new EmptyCell();
            }

            if (!TryPath(topText, out var attack))
            {
                error = $"'{topText}' is not a set of attack sides (a path glyph, or letters of u l d r)";
                return new EmptyCell();
            }

            return new EnemyCell(new Enemy(attack));
        }

        var kind = FieldText.KindOf(letter);
        switch (kind)
        {
            case null:
                error = $"unknown cell '{token}': a cell is '.', a block letter (N S G X B I) with a path, or E with attack sides";
                return new EmptyCell();
            case BlockType.Rotate:
                error = "rotate blocks cannot be stored in level data: their record form has no union tag";
                return new EmptyCell();
            case BlockType.MapLevel or BlockType.MapStone or BlockType.MapBonus:
                error = $"'{letter}' is a world map block and does not belong in a level";
                return new EmptyCell();
        }

        if (topText.Length == 0)
        {
            error = $"the block '{token}' needs a top path after its letter";
            return new EmptyCell();
        }

        if (!TryPath(topText, out var dir))
        {
            error = $"'{topText}' is not a path (a path glyph, or letters of u l d r, or 0 for none)";
            return new EmptyCell();
        }

        var floor = Direction.None;
        if (floorText is not null)
        {
            if (kind == BlockType.Invisible)
            {
                error = "an invisible block has no bottom path";
                return new EmptyCell();
            }

            if (floorText.Length == 0 || !TryPath(floorText, out floor))
            {
                error = $"'{floorText}' is not a bottom path (a path glyph, or letters of u l d r, or 0 for none)";
                return new EmptyCell();
            }
        }

        Block block = kind == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(kind.Value, dir, floor);
        return new BlockCell(block);
    }

    public static bool TryPath(string text, out Direction dir)
    {
        dir = Direction.None;
        if (text.Length == 1 && FieldText.PathOf(text[0]) is { } glyph)
        {
            dir = glyph;
            return true;
        }

        if (text == "0")
        {
            return true;
        }

        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            var side = c switch
            {
                'u' => Direction.Up,
                'l' => Direction.Left,
                'd' => Direction.Down,
                'r' => Direction.Right,
                _ => (Direction?)null,
            };
            if (side is null || dir.Contains(side.Value))
            {
                return false;
            }

            dir |= side.Value;
        }

        return true;
    }

    public static string Write(Block block)
    {
        var text = new StringBuilder();
        text.Append(FieldText.KindLetter(block.Type)).Append(FieldText.PathGlyph(block.Dir));
        if (block.FloorDir != Direction.None)
        {
            text.Append('/').Append(FieldText.PathGlyph(block.FloorDir));
        }

        return text.ToString();
    }

    public static string Write(Enemy enemy) => string.Concat(EnemyLetter, FieldText.PathGlyph(enemy.AttackDir));
}
