using System.Numerics;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Logic;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The world map's bonus blocks moved with keys only, through the keyboard's own input path on the headless game, each
/// ending where a finger's drag along the same way ends, by the map's own rules; and the map's other keys beside them.
/// </summary>
public sealed class MapKeysTests(ITestOutputHelper output)
{
    /// <summary>
    /// A data folder in which the first level has been cleared within its target: its clear bonus block waits at (2,4),
    /// its min-hand one at (2,3), and the gap before the second level (at x = 5) is (2,1). The ball stands at (1,1).
    /// </summary>
    private static readonly Lazy<string> AfterFirstLevel = new(ClearFirstLevel);

    /// <summary>
    /// Key sequences on the map against the drag along the same cells (none where no drag does the same): how the field
    /// took the move, the bonus blocks as saved afterwards, and where the ball then stands. The first Up brings the
    /// cursor onto the loose block nearest the ball, (2,3).
    /// </summary>
    [Theory]
    [InlineData("Up Enter Down Down Enter", "2,3 2,2 2,1", "moved 2,3>2,1", "2,1! 2,4", 5)] // into the gap: the ball walks on and fixes it
    [InlineData("Up Enter Left Enter", "2,3 1,3", "cancelled 2,3", "2,3 2,4", 1)] // a cell kept for the first level's bonus: refused
    [InlineData("Up Enter Down Down Down Enter", "2,3 2,2 2,1 2,0", "cancelled 2,3", "2,3 2,4", 1)] // the front row: refused
    [InlineData("Up Enter Right Right Right Right Down Enter", "", "cancelled 2,3", "2,3 2,4", 1)] // five columns past the ball's furthest block, out of a finger's reach in the window: refused
    [InlineData("Up Up Enter Right Down Down Left Enter", "2,4 3,4 3,3 3,2 2,2", "moved 2,4>2,2", "2,2 2,3", 1)] // a free cell off the path
    [InlineData("Up Enter Down Escape", "", "cancelled 2,3", "2,3 2,4", 1)] // put back; a release over its own cell would be a move to it
    public void Keys_move_the_bonus_blocks_as_the_drag_along_the_same_way(string keys, string drag, string ended, string saved, int ballX)
    {
        var byKeys = Play(keys.Split(' '), null);
        Assert.Equal((ended, saved, ballX), byKeys);
        if (drag.Length > 0)
        {
            var cells = drag.Split(' ').Select(static c => c.Split(',')).Select(static c => new Index2(int.Parse(c[0]), int.Parse(c[1]))).ToList();
            Assert.Equal(byKeys, Play(null, cells));
        }
    }

    [Fact]
    public void The_blocks_take_the_arrows_enter_and_escape_only_while_their_cursor_shows()
    {
        using var game = new HeadlessGame(Copy(AfterFirstLevel.Value));
        var keys = new KeyPlaythrough(game);
        var parts = game.Parts;
        var cursor = parts.Map.Keyboard;
        try
        {
            keys.Start();
            Assert.Equal(FeedbackText.MapGapHint, cursor.ShownHint);

            keys.Press("Up");
            Assert.True(cursor.CursorShown);
            Assert.Equal(new Index2(2, 3), cursor.Cursor!.Cell);
            Assert.Equal(new Index3(2, 3, 1), cursor.CursorFrame!.FramedCell);
            Assert.Equal(FeedbackText.MapChooseHint, cursor.ShownHint);
            Assert.False(parts.MapFocus.IsShown);

            // Picked up and carried one cell: the outline stands where it would land, and Escape only puts it back.
            keys.Press("Enter");
            keys.Press("Down");
            Assert.Equal(new Index2(2, 2), parts.DropPreview.Cell);
            Assert.Equal(FeedbackText.MapCarryHint, cursor.ShownHint);
            keys.Press("Escape");
            game.Run(1.5);
            Assert.Equal((GameScene.Map, true, false), (parts.Controller.GameScene, cursor.CursorShown, cursor.IsCarrying));
            Assert.Null(parts.DropPreview.Cell);
            Assert.Equal(new Index2(2, 3), cursor.Cursor.Cell);

            // Escape with nothing carried leaves the blocks, and the map stays.
            keys.Press("Escape");
            game.Run(1.5);
            Assert.Equal((GameScene.Map, false), (parts.Controller.GameScene, cursor.CursorShown));
            Assert.Null(cursor.CursorFrame.FramedCell);

            // Down past the front block goes on to the buttons in front of the path, Up back up to the blocks.
            keys.Press("Up");
            keys.Press("Down");
            Assert.False(cursor.CursorShown);
            Assert.Same(parts.Map.PlayButton.Body, parts.MapFocus.Focused?.Body);
            keys.Press("Up");
            Assert.True(cursor.CursorShown);
            Assert.False(parts.MapFocus.IsShown);

            // Tab too goes to the buttons; Enter then presses the focused one, here PLAY.
            keys.Press("Tab");
            Assert.False(cursor.CursorShown);
            Assert.True(parts.MapFocus.IsShown);
            keys.Press("Tab");
            keys.Press("Tab");
            game.Key("Enter");
            game.Next(l => l.Screen == "Puzzle" && l.Level == Playthrough.MapLevels[0].LevelId, "the first level again, by PLAY");
            Assert.Equal("2,3 2,4", SavedProgress.Read(game.DataDirectory).MapBonusBlocks());
            game.AssertNoErrors();
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    [Fact]
    public void A_finger_cannot_take_the_block_the_keys_carry()
    {
        using var game = new HeadlessGame(Copy(AfterFirstLevel.Value));
        var keys = new KeyPlaythrough(game);
        try
        {
            keys.Start();
            keys.Press("Up");
            keys.Press("Enter");
            keys.Press("Down");
            var field = Map.Instance.PlayableField!;
            Assert.Equal(new Index3(2, 3, 0), field.MovingBlock?.FieldIndex);
            // The other blocks take no press while one is held; the held one itself is where a finger can reach it.
            var map = game.Next("Map", "the map with a block carried");

            var began = new List<Index3>();
            using (field.OnBlockMoveBegan.Subscribe(b => began.Add(b.FieldIndex)))
            {
                Drag(game, map, [new Index2(2, 3), new Index2(2, 2), new Index2(2, 1)]);
            }
            Assert.Empty(began);
            Assert.True(game.Parts.Map.Keyboard.IsCarrying);

            keys.Press("Enter");
            game.Run(1);
            Assert.False(game.Parts.Map.Keyboard.IsCarrying);
            Assert.Equal("2,2 2,4", SavedProgress.Read(game.DataDirectory).MapBonusBlocks());
            game.AssertNoErrors();
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    [Fact]
    public void The_keys_cannot_pick_up_a_block_while_a_finger_holds_one()
    {
        using var game = new HeadlessGame(Copy(AfterFirstLevel.Value));
        var keys = new KeyPlaythrough(game);
        try
        {
            var map = keys.Start();
            var field = Map.Instance.PlayableField!;
            var began = new List<Index3>();
            using var watch = field.OnBlockMoveBegan.Subscribe(b => began.Add(b.FieldIndex));
            var grab = map.ColumnAt(2, 4).Grab!.Value;
            game.Play(FormattableString.Invariant($"0 move {grab.X:F0} {grab.Y:F0}"), "0.05 down", FormattableString.Invariant($"0.2 move {grab.X + 30:F0} {grab.Y:F0}"));
            game.Run(0.5);
            keys.Press("Up");
            keys.Press("Enter");
            Assert.False(game.Parts.Map.Keyboard.IsCarrying);
            game.Play("0 up");
            game.Run(1);
            Assert.Equal([new Index3(2, 4, 0)], began);
            game.AssertNoErrors();
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    /// <summary>
    /// Plays on a copy of the prepared folder either <paramref name="keys"/> or a drag through <paramref name="cells"/>,
    /// and returns how the field took the move, the saved bonus blocks and the ball's x once the map stands still again.
    /// </summary>
    private (string Ended, string Saved, int BallX) Play(string[]? keys, IReadOnlyList<Index2>? cells)
    {
        using var game = new HeadlessGame(Copy(AfterFirstLevel.Value));
        var play = new KeyPlaythrough(game);
        var ended = new List<string>();
        try
        {
            var map = play.Start();
            var field = Map.Instance.PlayableField!;
            using var moves = Disposable.Combine(
                field.OnBlockMoved.Subscribe(m => ended.Add($"moved {m.From.x},{m.From.y}>{m.To.x},{m.To.y}")),
                field.OnBlockMoveCancelled.Subscribe(b => ended.Add($"cancelled {b.FieldIndex.x},{b.FieldIndex.y}")));
            if (keys is not null)
            {
                foreach (var key in keys)
                {
                    play.Press(key);
                }
            }
            else
            {
                Drag(game, map, cells!);
            }
            game.Run(0.5);
            game.RunUntil(() => field.IsOperationTurn && !game.Parts.Effects.IsAnyEffectPlaying() && !game.Parts.Map.Keyboard.IsCarrying, 20, "the map still again");
            game.Run(1);
            Assert.Null(game.Parts.DropPreview.Cell);
            game.AssertNoErrors();
            return (string.Join(", ", ended), SavedProgress.Read(game.DataDirectory).MapBonusBlocks(), field.Ball!.FieldIndex.x);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    // The layout names the map's empty cells only: the cell of a block is found between its empty neighbours.
    private static void Drag(HeadlessGame game, ScreenLayout map, IReadOnlyList<Index2> cells)
    {
        Vector2 DropAt(Index2 c) => map.Cells.FirstOrDefault(e => e.X == c.x && e.Y == c.y)?.Drop
            ?? (map.CellAt(c.x - 1, c.y).Drop + map.CellAt(c.x + 1, c.y).Drop) / 2f;
        var from = cells[0];
        var grab = map.ColumnAt(from.x, from.y).Grab ?? throw new InvalidOperationException($"the block at {from} is hidden");
        game.Drag(grab, [.. cells.Select(DropAt)]);
    }

    private static string ClearFirstLevel()
    {
        using var game = new HeadlessGame();
        var keys = new KeyPlaythrough(game);
        var level = Playthrough.MapLevels[0];
        var puzzle = keys.Enter(keys.Start(), level.LevelId!);
        Assert.Null(keys.MakeAll(puzzle, Playthrough.OptimalHands(level)));
        keys.Play.WaitForMap("the map after the first level");
        game.Run(1);
        Assert.Equal("2,3 2,4", SavedProgress.Read(game.DataDirectory).MapBonusBlocks());
        return game.DataDirectory;
    }

    private static string Copy(string from)
    {
        var to = GameRun.NewDataDirectory();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (name is "cubeway.lock" or "cubeway.log" or "input.txt" or "layout.jsonl")
            {
                continue;
            }
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
