using Game.Domain;
using Game.Solver;
using Game.UseCase;
using Zerin.Logic;

namespace Game.Tests;

/// <summary>
/// Plays the packed map on a <see cref="HeadlessGame"/> with key events only, as a player without a mouse: Tab and Enter
/// on the title, Enter on the map, the solver's hands as cursor moves, carries and Space on the puzzle, and the earned
/// bonus blocks carried into the map's gaps. Where the cursors stand is read from the game, as a player reads the
/// screen; every key goes in through the script.
/// </summary>
public sealed class KeyPlaythrough(HeadlessGame game)
{
    /// <summary>Time a key is given to act before the next is chosen: pressed after the lead, let go 0.1 s later.</summary>
    public const double KeyPause = 0.35;

    private static readonly Direction[] ScreenArrows = [Direction.Up, Direction.Left, Direction.Down, Direction.Right];

    public HeadlessGame Game { get; } = game;

    public Playthrough Play { get; } = new(game);

    /// <summary>Presses a key and lets it act.</summary>
    public void Press(string key)
    {
        Game.Key(key);
        Game.Run(KeyPause);
    }

    /// <summary>Waits for the title, shows the focus on START with Tab and presses it with Enter; returns the map ready to play.</summary>
    public ScreenLayout Start()
    {
        Game.Next("Title", "the title");
        // As with a click: the title's first moments hang on real time, which a window run spends differently.
        Game.Run(1);
        Press("Tab");
        Game.Key("Enter");
        return Play.WaitForMap();
    }

    /// <summary>Enter on the map opens the level the ball stands at; returns it ready for its first hand.</summary>
    public ScreenLayout Enter(ScreenLayout map, string levelId)
    {
        Assert.Equal(levelId, map.Columns.Single(c => c.X == map.BallCell!.Value.X && c.Y == map.BallCell.Value.Y).LevelId);
        Game.Key("Enter");
        return Playthrough.Counted(Game.Next(l => l.Screen == "Puzzle" && l.Level == levelId && l.Hands == 0, "the level " + levelId));
    }

    /// <summary>Makes the hands by keys, each once the level stands ready for it; null when the last ended the level.</summary>
    public ScreenLayout? MakeAll(ScreenLayout puzzle, IEnumerable<Hand> hands)
    {
        ScreenLayout? now = puzzle;
        foreach (var hand in hands)
        {
            Assert.NotNull(now);
            Make(hand);
            now = Play.NextTurn(now);
        }
        return now;
    }

    /// <summary>One hand: Space runs; a move brings the cursor to the column, picks it up, carries it along a free way and drops it.</summary>
    public void Make(Hand hand)
    {
        if (hand.IsRun)
        {
            Press("Space");
            return;
        }
        var keyboard = Game.Parts.Puzzle.Keyboard;
        var field = Puzzle.Instance.PlayableField ?? throw new InvalidOperationException("no level in play");
        if (!keyboard.CursorShown)
        {
            Press("Up");
        }
        var camera = Game.Parts.PuzzleCamera;
        CursorTo(keyboard.Cursor!, hand.From, camera);
        Press("Enter");
        Assert.True(keyboard.IsCarrying, $"Enter picked up nothing at {hand.From}");
        Carry(field, hand.From, hand.To, camera);
        Press("Enter");
    }

    /// <summary>
    /// On the map after the clear of level <paramref name="index"/>: carries an earned bonus block into each gap before
    /// the next level, nearest first, and waits for the ball to walk on to it. Returns the map with the ball there.
    /// </summary>
    public ScreenLayout FillGapsAfter(ScreenLayout map, int index)
    {
        var levels = Playthrough.MapLevels;
        var x = Playthrough.MapX(levels[index].LevelId!);
        var next = levels[index + 1];
        for (var gap = x + 1; gap <= x + next.NeedPointFromPrevLevel; gap++)
        {
            var bonus = map.Columns
                .Where(static c => c.Kind == nameof(BlockType.MapBonus) && !c.Fix && c.Y > 1)
                .MinBy(c => Math.Abs(c.X - gap) + Math.Abs(c.Y - 1))
                ?? throw new InvalidOperationException($"no loose bonus block in the map at {map.Time} for the gap at ({gap}, 1)");
            CarryOnMap(new Index2(bonus.X, bonus.Y), new Index2(gap, 1));
            Press("Enter");
            var filled = gap;
            map = Game.Next(
                l => l.Screen == "Map" && l.Columns.Any(c => c.X == filled && c.Y == 1),
                $"the bonus block from ({bonus.X}, {bonus.Y}) in the gap at ({gap}, 1)");
        }
        var arrived = Playthrough.MapX(next.LevelId!);
        bool There(ScreenLayout l) => l.Screen == "Map" && l.BallCell is { } ball && ball.X == arrived && l.Buttons.ContainsKey("play");
        return There(map) ? map : Game.Next(There, "the ball at the next level " + next.LevelId, 60);
    }

    /// <summary>On the map: goes to the blocks (Up) if the cursor is not on them, to the block at <paramref name="from"/>, picks it up and carries it over <paramref name="to"/>, without letting it go.</summary>
    public void CarryOnMap(Index2 from, Index2 to)
    {
        var keys = Game.Parts.Map.Keyboard;
        var field = Map.Instance.PlayableField ?? throw new InvalidOperationException("no map field");
        var camera = Game.Parts.MapCamera;
        if (!keys.CursorShown)
        {
            Press("Up");
            Assert.True(keys.CursorShown, "Up did not bring the cursor onto the bonus blocks");
        }
        CursorTo(keys.Cursor!, from, camera);
        Press("Enter");
        Assert.True(keys.IsCarrying, $"Enter picked up nothing at {from}");
        Carry(field, from, to, camera);
    }

    /// <summary>Presses the arrows that bring a cursor with nothing carried onto <paramref name="target"/>, found by trying them on a copy of it.</summary>
    public void CursorTo(ColumnCursor cursor, Index2 target, Camera camera)
    {
        var probe = new ColumnCursor(cursor.Field);
        var previous = new Dictionary<Index2, (Index2 From, Direction Side)> { [cursor.Cell] = (cursor.Cell, Direction.None) };
        var queue = new Queue<Index2>([cursor.Cell]);
        while (queue.Count > 0 && !previous.ContainsKey(target))
        {
            var cell = queue.Dequeue();
            foreach (var side in ScreenArrows)
            {
                probe.Place(cell);
                if (probe.Move(side) && previous.TryAdd(probe.Cell, (cell, side)))
                {
                    queue.Enqueue(probe.Cell);
                }
            }
        }
        Assert.True(previous.ContainsKey(target), $"no arrows lead the cursor from {cursor.Cell} to {target}");
        var sides = new List<Direction>();
        for (var c = target; c != cursor.Cell; c = previous[c].From)
        {
            sides.Add(previous[c].Side);
        }
        sides.Reverse();
        foreach (var side in sides)
        {
            Press(ArrowFor(side, camera));
        }
        Assert.Equal(target, cursor.Cell);
    }

    /// <summary>Carries the held column from <paramref name="from"/> to <paramref name="to"/> along a shortest free way, one arrow a cell.</summary>
    public void Carry(IField field, Index2 from, Index2 to, Camera camera)
    {
        var way = FingerWay.Shortest(field, from, to);
        Assert.True(way.Count > 0 || from == to, $"no free way from {from} to {to}");
        var at = from;
        foreach (var cell in way)
        {
            Press(ArrowFor(Side(at, cell), camera));
            at = cell;
        }
    }

    /// <summary>The arrow key that stands for a side of the field as the camera shows it.</summary>
    public static string ArrowFor(Direction side, Camera camera)
    {
        var f = camera.Transform.Forward;
        var r = camera.Transform.Right;
        foreach (var arrow in ScreenArrows)
        {
            if (ColumnCursor.FieldSide(arrow, new Vec2(f.X, f.Z), new Vec2(r.X, r.Z)) == side)
            {
                return arrow.ToString();
            }
        }
        throw new InvalidOperationException("no arrow stands for " + side);
    }

    private static Direction Side(Index2 from, Index2 to) => (to.x - from.x, to.y - from.y) switch
    {
        (1, 0) => Direction.Right,
        (-1, 0) => Direction.Left,
        (0, 1) => Direction.Up,
        (0, -1) => Direction.Down,
        _ => throw new ArgumentException($"{from} and {to} are not neighbours"),
    };
}
