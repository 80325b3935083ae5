using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Logic;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The puzzle played with keys only, through the keyboard's own input path on the headless game: the cursor, the carry
/// through free cells and the drop or put-back each end where a finger's drag along the same way would.
/// </summary>
public sealed class KeyboardPlayTests(ITestOutputHelper output)
{
    /// <summary>"Watcher": columns at (0,3) and (2,3), the ball's way along y = 1, an enemy at (4,3) watching left.</summary>
    internal const string Watcher = "ada89d68-7cb4-45f0-a948-151f41a6e58e";

    /// <summary>
    /// Key sequences on "Watcher" as the camera first shows it (up is away from the player, +y), against the drag each
    /// one equals: where the movable columns stand once the turn is back, and how many hands it counted. The first key
    /// only shows the cursor, on the movable column nearest the ball, (0,3). A hand lets the enemy shoot along y = 3, so
    /// a column left on that row is gone afterwards.
    /// </summary>
    [Theory]
    [InlineData("Up Enter Down Enter", "0,2", 1)]
    [InlineData("Up Enter Down Down Enter", "0,2", 1)] // (0,1) holds the start: the second step is refused
    [InlineData("Up Enter Up Enter", "0,3 2,3", 0)] // off the far edge: refused, dropped where it was picked up
    [InlineData("Up Enter Left Enter", "0,3 2,3", 0)] // off the left edge
    [InlineData("Up Enter Right Right Enter", "", 1)] // the second step runs into the other column; both then stand in the line of fire
    [InlineData("Up Enter Down Escape", "0,3 2,3", 0)] // put back
    [InlineData("Up Right Enter Down Enter", "2,2", 1)] // the cursor goes on to the next column to the right
    [InlineData("Up Right Enter Down Right Right Enter", "4,2", 1)]
    [InlineData("Up Right Enter Right Right Down Enter", "3,2", 1)] // the enemy's cell is closed: the way turns at (3,3)
    [InlineData("Enter Enter Down Enter", "0,2", 1)] // Enter shows the cursor as an arrow does
    public void Keys_move_the_columns_as_the_drag_along_the_same_way(string keys, string columns, int hands)
    {
        using var game = new HeadlessGame(levelToOpen: Watcher);
        try
        {
            var start = game.Next(l => l.Screen == "Puzzle" && l.Level == Watcher && l.Hands == 0, "the level ready");
            foreach (var key in keys.Split(' '))
            {
                game.Key(key);
                game.Run(0.3);
            }
            var field = Puzzle.Instance.PlayableField!;
            game.Run(1.5);
            game.RunUntil(() => field.Turn == PuzzleTurn.Operation && !game.Parts.Effects.IsAnyEffectPlaying(), 10, "the player's turn again");
            Assert.Equal(columns, Columns(field));
            Assert.Equal(hands, field.Hands);
            Assert.False(game.Parts.Puzzle.Keyboard.IsCarrying);
            Assert.Null(game.Parts.DropPreview.Cell);
            Assert.True(start.Time > 0);
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    [Fact]
    public void A_carried_column_is_outlined_where_it_lands_and_escape_then_keeps_the_level()
    {
        using var game = new HeadlessGame(levelToOpen: Watcher);
        game.Next(l => l.Screen == "Puzzle" && l.Level == Watcher && l.Hands == 0, "the level ready");
        var keyboard = game.Parts.Puzzle.Keyboard;
        game.Key("Up");
        game.Run(0.3);
        Assert.True(keyboard.CursorShown);
        Assert.Equal(new Index3(0, 3, 1), keyboard.CursorFrame!.FramedCell);

        game.Key("Enter");
        game.Run(0.3);
        game.Key("Down");
        game.Run(0.3);
        Assert.True(keyboard.IsCarrying);
        Assert.Equal(new Index2(0, 2), game.Parts.DropPreview.Cell);
        Assert.Null(keyboard.CursorFrame.FramedCell);

        // Escape puts the column back and is not also the menu's way back to the map.
        game.Key("Escape");
        game.Run(2);
        Assert.Equal(GameScene.Puzzle, game.Parts.Controller.GameScene);
        Assert.False(keyboard.IsCarrying);
        Assert.Null(game.Parts.DropPreview.Cell);
        Assert.Equal("0,3 2,3", Columns(Puzzle.Instance.PlayableField!));

        // With nothing carried, Escape is the menu's back again.
        game.Key("Escape");
        game.RunUntil(() => game.Parts.Controller.GameScene != GameScene.Puzzle, 10, "the way back from the level");
        game.AssertNoErrors(ScreenKeysTests.NewUserFile);
    }

    [Fact]
    public void The_keys_cannot_pick_up_a_column_while_a_finger_holds_another()
    {
        using var game = new HeadlessGame(levelToOpen: Watcher);
        var start = game.Next(l => l.Screen == "Puzzle" && l.Level == Watcher && l.Hands == 0, "the level ready");
        var field = Puzzle.Instance.PlayableField!;
        var began = new List<Index3>();
        using var watch = field.OnBlockMoveBegan.Subscribe(b => began.Add(b.FieldIndex));
        var grab = start.ColumnAt(2, 3).Grab!.Value;
        game.Play(FormattableString.Invariant($"0 move {grab.X:F0} {grab.Y:F0}"), "0.05 down");
        game.Run(0.5);
        foreach (var key in new[] { "Up", "Enter" })
        {
            game.Key(key);
            game.Run(0.3);
        }
        Assert.False(game.Parts.Puzzle.Keyboard.IsCarrying);
        Assert.Equal([new Index3(2, 3, 0)], began);
        game.Play("0 up");
        game.Run(1);
        game.AssertNoErrors(ScreenKeysTests.NewUserFile);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0f, "Up Left Down Right")] // the start: looking along +y with +x to the right
    [InlineData(0f, -1f, -1f, 0f, "Down Right Up Left")] // turned half round
    [InlineData(1f, 0.2f, 0.2f, -1f, "Right Up Left Down")] // a quarter turn, a little off the axis
    public void Arrows_are_read_as_the_camera_shows_the_field(float fx, float fy, float rx, float ry, string sides)
    {
        var forward = new Vec2(fx, fy);
        var right = new Vec2(rx, ry);
        var read = string.Join(' ', new[] { Direction.Up, Direction.Left, Direction.Down, Direction.Right }.Select(a => ColumnCursor.FieldSide(a, forward, right)));
        Assert.Equal(sides, read);
    }

    /// <summary>The cells of the field's movable columns, in x then y order.</summary>
    internal static string Columns(IPlayableField field) =>
        string.Join(' ', field.GetAllBlocks.Where(static b => b.Type == BlockType.Normal).Select(static b => b.FieldIndex).OrderBy(static c => c.x).ThenBy(static c => c.y).Select(static c => $"{c.x},{c.y}"));
}
