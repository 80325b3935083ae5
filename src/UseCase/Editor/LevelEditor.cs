using Game.Domain;
using System.Collections.Immutable;
using Game.Levels;
using R3;
using Zerin.Logic;

namespace Game.UseCase.Editor;

/// <summary>
/// The level being made in the editor and every edit of it: place on top of a column, take the top off, turn a top or
/// bottom path or an enemy's sides, move a column or an enemy, change the field size; each edit can be undone and
/// redone. What the level breaks is asked of the level tool's own checker.
/// </summary>
public sealed class LevelEditor : IDisposable
{
    public const string FullColumn = "that column is already six high";
    public const string OutsideField = "that cell is outside the field";
    public const string NothingThere = "nothing stands there";
    public const string EnemyOnTop = "an enemy stands on top of that column";
    public const string NoBottomPath = "an invisible block has no bottom path";
    public const string NotEmpty = "something already stands there";
    public const string BadSize = "a field is 1 to 6 cells wide and deep";

    private readonly List<Entry> undo = [];
    private readonly List<Entry> redo = [];
    private readonly ReactiveProperty<EditorLevel> level;
    private readonly ReactiveProperty<EditorKind> kind = new(EditorKind.Normal);

    public LevelEditor()
        : this(EditorLevel.Empty(new Index2(4, 4)))
    {
    }

    public LevelEditor(EditorLevel start)
    {
        ArgumentNullException.ThrowIfNull(start);
        level = new ReactiveProperty<EditorLevel>(start);
    }

    /// <summary>The level as it stands; a new value after every edit, undo and redo.</summary>
    public ReadOnlyReactiveProperty<EditorLevel> Level => level;

    public EditorLevel Current => level.Value;

    /// <summary>The kind the palette places.</summary>
    public ReactiveProperty<EditorKind> Kind => kind;

    /// <summary>The level's key: a new one for a new level, its own for one opened or pasted.</summary>
    public string Id { get; private set; } = LevelData.PublishId();

    public string? Name { get; set; }

    /// <summary>Why the last edit asked for was refused; null when it was made.</summary>
    public string? Refusal { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>What the level breaks now, in the level tool's words.</summary>
    public IReadOnlyList<LevelProblem> Problems => LevelChecker.Check(ToLevelData());

    public LevelData ToLevelData() => Current.ToLevelData(Id, Name);

    /// <summary>Starts over on another level (a new one, one opened or pasted): nothing before it can be undone.</summary>
    public void Load(ILevelData data, int minHand)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = data.Id is { } id && LevelFile.IsGuid(id) ? id : LevelData.PublishId();
        Name = data.Name;
        undo.Clear();
        redo.Clear();
        Refusal = null;
        level.Value = EditorLevel.Of(data, minHand);
    }

    /// <summary>Puts another level (one opened or pasted) in place of this one, as an edit: an undo brings this one back.</summary>
    public void Replace(ILevelData data, int minHand)
    {
        ArgumentNullException.ThrowIfNull(data);
        undo.Add(Now());
        redo.Clear();
        Refusal = null;
        Id = data.Id is { } id && LevelFile.IsGuid(id) ? id : LevelData.PublishId();
        Name = data.Name;
        level.Value = EditorLevel.Of(data, minHand);
    }

    /// <summary>Keeps the id the level was saved under from now on.</summary>
    public void KeepId(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        Id = id;
    }

    /// <summary>A new empty level of the size given, with a new key.</summary>
    public void New(Index2 size)
    {
        Load(new LevelData(null, size, [], [], null), 0);
    }

    /// <summary>Puts the palette's kind on top of the column.</summary>
    public bool Place(Index2 column) => Place(column, kind.Value);

    public bool Place(Index2 column, EditorKind what)
    {
        var now = Current;
        if (!now.Contains(column))
        {
            return Refuse(OutsideField);
        }

        var z = now.TopOf(column) + 1;
        if (z >= EditorLevel.Layers)
        {
            return Refuse(FullColumn);
        }

        if (z > 0 && now.Enemies.ContainsKey(new Index3(column.x, column.y, z - 1)))
        {
            return Refuse(EnemyOnTop);
        }

        var at = new Index3(column.x, column.y, z);
        return what == EditorKind.Enemy
            ? Edit(now with { Enemies = now.Enemies.SetItem(at, new Enemy(Direction.Left)) })
            : Edit(now with { Blocks = Put(now.Blocks, at, EditorLevel.Make(TypeOf(what), DefaultPath(what), Direction.None)) });
    }

    /// <summary>Takes the highest block or enemy off the column.</summary>
    public bool RemoveTop(Index2 column)
    {
        var now = Current;
        if (!TryTop(column, out var at))
        {
            return false;
        }

        return Edit(now.Enemies.ContainsKey(at) ? now with { Enemies = now.Enemies.Remove(at) } : now with { Blocks = now.Blocks.Remove(at) });
    }

    /// <summary>Turns the top path of the column's highest block, or the attack sides of the enemy on top, through every shape.</summary>
    public bool TurnTop(Index2 column, int steps)
    {
        var now = Current;
        if (!TryTop(column, out var at))
        {
            return false;
        }

        if (now.Enemies.TryGetValue(at, out var enemy))
        {
            return Edit(now with { Enemies = now.Enemies.SetItem(at, new Enemy(PathShapes.Turn(enemy.AttackDir, steps))) });
        }

        var block = now.Blocks[at];
        return Edit(now with { Blocks = Put(now.Blocks, at, EditorLevel.Copy(block, PathShapes.Turn(block.Dir, steps), block.FloorDir)) });
    }

    /// <summary>Turns the bottom path of the column's highest block.</summary>
    public bool TurnBottom(Index2 column, int steps)
    {
        var now = Current;
        if (!TryTop(column, out var at))
        {
            return false;
        }

        if (!now.Blocks.TryGetValue(at, out var block))
        {
            return Refuse("an enemy has attack sides only, no bottom path");
        }

        if (block.Type == BlockType.Invisible)
        {
            return Refuse(NoBottomPath);
        }

        return Edit(now with { Blocks = Put(now.Blocks, at, EditorLevel.Copy(block, block.Dir, PathShapes.Turn(block.FloorDir, steps))) });
    }

    /// <summary>Moves everything in one column to an empty column, each at its own height.</summary>
    public bool MoveColumn(Index2 from, Index2 to)
    {
        var now = Current;
        if (!now.Contains(from) || !now.Contains(to))
        {
            return Refuse(OutsideField);
        }

        if (now.TopOf(from) < 0)
        {
            return Refuse(NothingThere);
        }

        if (from == to)
        {
            Refusal = null;
            return false;
        }

        if (now.TopOf(to) >= 0)
        {
            return Refuse(NotEmpty);
        }

        var blocks = now.Blocks;
        var enemies = now.Enemies;
        for (var z = 0; z < EditorLevel.Layers; z++)
        {
            var a = new Index3(from.x, from.y, z);
            var b = new Index3(to.x, to.y, z);
            if (blocks.TryGetValue(a, out var block))
            {
                blocks = Put(blocks.Remove(a), b, block);
            }

            if (enemies.TryGetValue(a, out var enemy))
            {
                enemies = enemies.Remove(a).SetItem(b, enemy);
            }
        }

        return Edit(now with { Blocks = blocks, Enemies = enemies });
    }

    /// <summary>Moves one enemy to an empty cell.</summary>
    public bool MoveEnemy(Index3 from, Index3 to)
    {
        var now = Current;
        if (!now.Enemies.TryGetValue(from, out var enemy))
        {
            return Refuse(NothingThere);
        }

        if (!now.Contains(new Index2(to.x, to.y)) || to.z < 0 || to.z >= EditorLevel.Layers)
        {
            return Refuse(OutsideField);
        }

        if (from == to)
        {
            Refusal = null;
            return false;
        }

        if (!now.IsEmpty(to))
        {
            return Refuse(NotEmpty);
        }

        return Edit(now with { Enemies = now.Enemies.Remove(from).SetItem(to, enemy) });
    }

    /// <summary>Makes the field this size; whatever stands outside it is gone (and comes back with an undo).</summary>
    public bool Resize(Index2 size)
    {
        if (size.x is < 1 or > EditorLevel.MaxSide || size.y is < 1 or > EditorLevel.MaxSide)
        {
            return Refuse(BadSize);
        }

        var now = Current;
        if (size == now.Size)
        {
            Refusal = null;
            return false;
        }

        bool Inside(Index3 at) => at.x < size.x && at.y < size.y;
        return Edit(new EditorLevel(
            size,
            now.Blocks.Where(p => Inside(p.Key)).ToImmutableDictionary(),
            now.Enemies.Where(p => Inside(p.Key)).ToImmutableDictionary(),
            0));
    }

    /// <summary>The solver's optimum becomes the level's hand target; this is not an edit of its own, so nothing to undo.</summary>
    public void SetMinHand(int minHand)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minHand);
        level.Value = Current with { MinHand = minHand };
    }

    public bool Undo()
    {
        if (undo.Count == 0)
        {
            return false;
        }

        redo.Add(Now());
        Restore(Pop(undo));
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0)
        {
            return false;
        }

        undo.Add(Now());
        Restore(Pop(redo));
        return true;
    }

    public void Dispose()
    {
        level.Dispose();
        kind.Dispose();
    }

    public static BlockType TypeOf(EditorKind what) => what switch
    {
        EditorKind.Normal => BlockType.Normal,
        EditorKind.Start => BlockType.Start,
        EditorKind.Goal => BlockType.Goal,
        EditorKind.Stone => BlockType.Stone,
        EditorKind.Brick => BlockType.Brick,
        EditorKind.Invisible => BlockType.Invisible,
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, "an enemy is not a block"),
    };

    // A new start or goal is a dead end, so it already keeps the checker's rule for its kind; the rest are straights.
    private static Direction DefaultPath(EditorKind what) => what switch
    {
        EditorKind.Start => Direction.Right,
        EditorKind.Goal => Direction.Left,
        _ => Direction.Horizontal,
    };

    // Blocks of one kind and top path count as equal, so a plain set would keep a block whose bottom path was turned.
    private static ImmutableDictionary<Index3, Block> Put(ImmutableDictionary<Index3, Block> blocks, Index3 at, Block block) =>
        blocks.Remove(at).Add(at, block);

    private static Entry Pop(List<Entry> stack)
    {
        var last = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return last;
    }

    private bool TryTop(Index2 column, out Index3 at)
    {
        at = default;
        var now = Current;
        if (!now.Contains(column))
        {
            return Refuse(OutsideField);
        }

        var z = now.TopOf(column);
        if (z < 0)
        {
            return Refuse(NothingThere);
        }

        at = new Index3(column.x, column.y, z);
        return true;
    }

    private bool Edit(EditorLevel next)
    {
        // Any change of the field may change its optimum: the hand target is found again by a solve.
        undo.Add(Now());
        redo.Clear();
        Refusal = null;
        level.Value = next with { MinHand = 0 };
        return true;
    }

    private Entry Now() => new(Current, Id, Name);

    private void Restore(Entry entry)
    {
        Id = entry.Id;
        Name = entry.Name;
        Refusal = null;
        level.Value = entry.Level;
    }

    private bool Refuse(string why)
    {
        Refusal = why;
        return false;
    }

    // A level replaced by one opened or pasted comes back with its own key and name.
    private sealed record Entry(EditorLevel Level, string Id, string? Name);
}
