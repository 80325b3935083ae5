using System.Numerics;
using Game.Solver;
using Game.Domain;
using Game.UseCase;
using Master;
using Zerin.Logic;

namespace Game.Tests;

/// <summary>
/// Plays the packed map on a <see cref="HeadlessGame"/> as a player would: it reads where things stand from the layout
/// report and presses there through the script — START, PLAY, the solver's optimal hands as drags and run clicks, the
/// earned bonus blocks dragged into the gaps of the map.
/// </summary>
public sealed class Playthrough(HeadlessGame game)
{
    private static readonly Lazy<MemoryDatabase> Packed = new(SavedProgress.PackedContent);

    public HeadlessGame Game { get; } = game;

    /// <summary>The packed map's levels, in the order a player meets them.</summary>
    public static IReadOnlyList<MapLevelData> MapLevels => Packed.Value.MapDataTable.All.Single().MapLevels;

    public static ILevelData Level(string levelId) => Packed.Value.LevelDataTable.FindById(levelId);

    public static bool HasRunButton(MapLevelData level) => level.ViewType != 2;

    /// <summary>The solver's optimal hands for a level.</summary>
    public static IReadOnlyList<Hand> OptimalHands(MapLevelData level)
    {
        var solved = Search.Solve(Level(level.LevelId!), HasRunButton(level));
        return solved.Solution ?? throw new InvalidOperationException("the solver found no way through " + level.LevelId);
    }

    /// <summary>Waits for the title and presses START; returns the map as it stands ready to play.</summary>
    public ScreenLayout Start()
    {
        var title = Game.Next("Title", "the title");
        // How soon the title stands after start-up hangs on real time (sign-in, the first frames), which a window run of
        // the same script spends differently; a rest here keeps the press inside the title's time there too.
        Game.Run(1);
        Game.Click(title.Button("start"));
        return WaitForMap();
    }

    public ScreenLayout WaitForMap(string what = "the map, ready to play") =>
        Game.Next(static l => l.Screen == "Map" && l.Dialog is null && l.Buttons.ContainsKey("play"), what, 60);

    /// <summary>Presses PLAY on the map and waits for the level to stand ready for its first hand.</summary>
    public ScreenLayout Enter(ScreenLayout map, string levelId)
    {
        Assert.Equal(levelId, map.Columns.Single(c => c.X == map.BallCell!.Value.X && c.Y == map.BallCell.Value.Y).LevelId);
        Game.Click(map.Button("play"));
        return Counted(Game.Next(l => l.Screen == "Puzzle" && l.Level == levelId && l.Hands == 0, "the level " + levelId));
    }

    /// <summary>The puzzle layout, once its hand counter has been seen to read the hands the field counted.</summary>
    public static ScreenLayout Counted(ScreenLayout puzzle)
    {
        var level = MapLevels.Single(l => l.LevelId == puzzle.Level);
        // Once a hint has shown a hand in this visit, the counter may say so; before, it must not.
        var hinted = Puzzle.Instance.HintShown.CurrentValue && puzzle.Counter == FormattableString.Invariant($"hand+hint {puzzle.Hands}/{level.MinHand}");
        Assert.True(
            hinted || puzzle.Counter == FormattableString.Invariant($"hand {puzzle.Hands}/{level.MinHand}"),
            $"the counter reads \"{puzzle.Counter}\" after {puzzle.Hands} hands at {puzzle.Time}");
        return puzzle;
    }

    /// <summary>
    /// Makes one hand on the puzzle screen standing as <paramref name="puzzle"/> shows it: a click on the run button,
    /// or a drag of the column at the hand's first cell along a free way to its second.
    /// </summary>
    public void Make(ScreenLayout puzzle, Hand hand)
    {
        if (hand.IsRun)
        {
            Game.Click(puzzle.Button("run"));
            return;
        }
        var field = Puzzle.Instance.PlayableField ?? throw new InvalidOperationException("no level in play");
        // A column hidden behind the ones in front is brought into view the way a player does: by turning the camera.
        for (var turns = 0; puzzle.ColumnAt(hand.From.x, hand.From.y).Grab is null; turns++)
        {
            Assert.True(turns < 8, $"the column at {hand.From} stays hidden however the camera turns");
            puzzle = TurnCamera(puzzle);
        }
        DragColumn(puzzle, field, hand.From, hand.To);
    }

    /// <summary>
    /// Turns the puzzle camera by a drag on the floor in front of the field, and waits for the screen to stand still again.
    /// </summary>
    public ScreenLayout TurnCamera(ScreenLayout puzzle)
    {
        var front = puzzle.Cells.Where(static c => c.Y == 0).OrderBy(static c => c.X).ToList();
        var below = front[front.Count / 2].Drop + new Vector2(0f, 60f);
        var width = puzzle.Buttons.Count > 0 ? puzzle.Buttons.Values.Max(static b => b.X) - puzzle.Buttons.Values.Min(static b => b.X) : 200f;
        Game.Drag(below, [below + new Vector2(width * 0.5f, 0f), below + new Vector2(width, 0f)]);
        return Counted(Game.Next(l => l.Screen == "Puzzle" && l.Hands == puzzle.Hands && l.Time > puzzle.Time, "the level after the camera turned"));
    }

    /// <summary>
    /// Makes the hands one after the other, each once the screen stands ready for it; returns the layout after the
    /// last, or null when the last ended the level.
    /// </summary>
    public ScreenLayout? MakeAll(ScreenLayout puzzle, IEnumerable<Hand> hands)
    {
        ScreenLayout? now = puzzle;
        foreach (var hand in hands)
        {
            Assert.NotNull(now);
            Make(now, hand);
            now = NextTurn(now);
        }
        return now;
    }

    /// <summary>The puzzle's next still layout after a hand, or null when the level ended instead (cleared or lost).</summary>
    public ScreenLayout? NextTurn(ScreenLayout before)
    {
        ScreenLayout? next = null;
        Game.RunUntil(
            () =>
            {
                next = Game.Layouts.Count > 0 && Game.Layouts[^1].Time > before.Time && Game.Layouts[^1].Screen == "Puzzle" && Game.Layouts[^1].Hands > before.Hands ? Game.Layouts[^1] : null;
                return next is not null || Puzzle.Instance.PlayableField?.State is PlayingState.Clear or PlayingState.GameOver;
            },
            30,
            "the turn after hand " + (before.Hands + 1));
        return next is null ? null : Counted(next);
    }

    /// <summary>
    /// After a hand that lost the level: waits until the retry button takes presses again, presses it (a click, or the
    /// R key when <paramref name="byKey"/>) and waits for the level to stand ready for its first hand once more.
    /// </summary>
    public ScreenLayout RetryAfterLoss(ScreenLayout puzzle, bool byKey)
    {
        Assert.Equal(PlayingState.GameOver, Puzzle.Instance.PlayableField?.State);
        var retry = Game.Parts.Puzzle.RetryButton;
        Game.RunUntil(() => retry.ButtonEnabled && !Game.Parts.Effects.IsAnyEffectPlaying(), 30, "the retry button after the loss");
        Game.Run(0.3);
        return Retry(puzzle, byKey);
    }

    /// <summary>Presses retry and waits for the level to stand ready for its first hand once more.</summary>
    public ScreenLayout Retry(ScreenLayout puzzle, bool byKey)
    {
        if (byKey)
        {
            Game.Key("R");
        }
        else
        {
            Game.Click(puzzle.Button("retry"));
        }
        return Counted(Game.Next(l => l.Screen == "Puzzle" && l.Level == puzzle.Level && l.Hands == 0 && l.Retries == puzzle.Retries + 1, "the level again after retry"));
    }

    /// <summary>
    /// The fewest hands from the start of a level that lose it, by a fall or by a shot; the rule model's, searched a few
    /// hands deep.
    /// </summary>
    public static IReadOnlyList<Hand> LosingHands(MapLevelData level, bool shot, int depth = 3) =>
        TryLosingHands(level, shot, depth) ?? throw new InvalidOperationException($"no {(shot ? "shot" : "fall")} within {depth} hands on {level.LevelId}");

    public static IReadOnlyList<Hand>? TryLosingHands(MapLevelData level, bool shot, int depth = 3)
    {
        var model = new RuleModel(Level(level.LevelId!), HasRunButton(level));
        var ways = new List<(ModelState State, List<Hand> Hands)> { (model.Initial, []) };
        for (var d = 0; d < depth; d++)
        {
            var next = new List<(ModelState, List<Hand>)>();
            foreach (var (state, hands) in ways)
            {
                foreach (var hand in model.Hands(state))
                {
                    var events = model.Events = new PlayEvents();
                    var after = model.Play(state, hand);
                    if (after is null)
                    {
                        continue;
                    }
                    if (after.Outcome == Outcome.GameOver && (events.Shot > 0) == shot)
                    {
                        return [.. hands, hand];
                    }
                    if (after.Outcome == Outcome.Playing)
                    {
                        next.Add((after, [.. hands, hand]));
                    }
                }
            }
            ways = next;
        }
        return null;
    }

    /// <summary>Drags the column standing on <paramref name="from"/> to <paramref name="to"/> along a shortest free way, as a finger would.</summary>
    public void DragColumn(ScreenLayout layout, IField field, Index2 from, Index2 to)
    {
        var column = layout.ColumnAt(from.x, from.y);
        var way = FingerWay.Shortest(field, from, to);
        Assert.True(way.Count > 0, $"no free way from {from} to {to} in the layout at {layout.Time}");
        // The press on the top lands behind the column on the floor; the puzzle says where its own cell is, so the finger
        // first brings the block back over it. The map names its empty cells only.
        var points = layout.Cells.Where(c => c.X == from.x && c.Y == from.y).Select(static c => c.Drop).ToList();
        points.AddRange(way.Select(c => layout.CellAt(c.x, c.y).Drop));
        Game.Drag(column.Grab ?? throw new InvalidOperationException($"the column at {from} is hidden in the layout at {layout.Time}"), points);
    }

    /// <summary>
    /// On the map after the clear of level <paramref name="index"/>: drags an earned bonus block into each gap before the
    /// next level, nearest first, and waits for the ball to walk on to it. Returns the map with the ball there.
    /// </summary>
    public ScreenLayout FillGapsAfter(ScreenLayout map, int index)
    {
        var levels = MapLevels;
        var x = MapX(levels[index].LevelId!);
        var next = levels[index + 1];
        for (var gap = x + 1; gap <= x + next.NeedPointFromPrevLevel; gap++)
        {
            var cell = map.CellAt(gap, 1);
            var bonus = map.Columns
                .Where(static c => c.Kind == nameof(BlockType.MapBonus) && !c.Fix && c.Y > 1)
                .MinBy(c => Math.Abs(c.X - gap) + Math.Abs(c.Y - 1))
                ?? throw new InvalidOperationException($"no loose bonus block in the map at {map.Time} for the gap at ({gap}, 1)");
            var field = Map.Instance.MapField ?? throw new InvalidOperationException("no map field");
            DragColumn(map, field, new Index2(bonus.X, bonus.Y), new Index2(cell.X, cell.Y));
            map = Game.Next(
                l => l.Screen == "Map" && l.Columns.Any(c => c.X == gap && c.Y == 1),
                $"the bonus block from ({bonus.X}, {bonus.Y}) in the gap at ({gap}, 1)");
        }
        var arrived = MapX(next.LevelId!);
        bool There(ScreenLayout l) => l.Screen == "Map" && l.BallCell is { } ball && ball.X == arrived && l.Buttons.ContainsKey("play");
        return There(map) ? map : Game.Next(There, "the ball at the next level " + next.LevelId, 60);
    }

    /// <summary>Where the level stands on the map's path row.</summary>
    public static int MapX(string levelId)
    {
        var x = 0;
        var levels = MapLevels;
        for (var i = 0; i < levels.Count; i++)
        {
            x += levels[i].NeedPointFromPrevLevel + 1 + (i > 0 ? 2 : 0);
            if (levels[i].LevelId == levelId)
            {
                return x;
            }
        }
        throw new KeyNotFoundException(levelId);
    }
}
