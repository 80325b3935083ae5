/*
 * Pins down the rules of LevelEditor: what may be placed, turned, moved, removed and resized, and
 * what undo, redo, loading and the live checks do afterwards. xUnit builds a new instance of the
 * class for each test, so each starts from an untouched editor with an empty 4 by 4 field. An edit
 * answers true or false, Refusal holds the reason when there is one, and Current is the level as
 * it stands. Tests keep references to Current and compare them by identity, so an edit must put a
 * new state in place and leave the old one unchanged.
 */
using Game.Domain;
using Game.Levels;
using Game.UseCase.Editor;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Editor;

public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// A and B are neighbouring columns inside the starting field. Tests build on A, and B stays
    /// empty until a column is moved there.
    /// </summary>
    private static readonly Index2 A = new(1, 1);
    private static readonly Index2 B = new(2, 1);

    private readonly LevelEditor editor = new();

    public void Dispose() => editor.Dispose();

    [Theory]
    [InlineData(EditorKind.Normal, BlockType.Normal, Direction.Horizontal)]
    [InlineData(EditorKind.Start, BlockType.Start, Direction.Right)]
    [InlineData(EditorKind.Goal, BlockType.Goal, Direction.Left)]
    [InlineData(EditorKind.Stone, BlockType.Stone, Direction.Horizontal)]
    [InlineData(EditorKind.Brick, BlockType.Brick, Direction.Horizontal)]
    [InlineData(EditorKind.Invisible, BlockType.Invisible, Direction.Horizontal)]
    public void A_kind_of_the_palette_lands_on_top_of_the_column(EditorKind kind, BlockType type, Direction path)
    {
        // The stone fills z=0, so the piece under test has to land at z=1. The overload without a
        // kind takes the one held in Kind, which is set on the next line.
        editor.Place(A, EditorKind.Stone);
        editor.Kind.Value = kind;

        Assert.True(editor.Place(A));

        var placed = editor.Current.Blocks[new Index3(1, 1, 1)];
        Assert.Equal((type, path, Direction.None), (placed.Type, placed.Dir, placed.FloorDir));
    }

    [Fact]
    public void A_column_stacks_to_six_and_no_higher()
    {
        for (var i = 0; i < 6; i++)
        {
            Assert.True(editor.Place(A, EditorKind.Normal));
        }

        Assert.False(editor.Place(A, EditorKind.Normal));
        Assert.Equal(LevelEditor.FullColumn, editor.Refusal);
        // An enemy counts towards the height as a block does, so the full column refuses it too.
        Assert.False(editor.Place(A, EditorKind.Enemy));
        // The heights must be 0 to 5 without a gap or a seventh piece, which also shows that the
        // refused placements left nothing behind.
        Assert.Equal(Enumerable.Range(0, 6), editor.Current.Blocks.Keys.Select(static k => k.z).Order());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    public void Nothing_is_placed_or_taken_outside_the_field(int x, int y)
    {
        // Indexes run from 0 to 3 on both axes, so -1 lies just before the field and 4 just past
        // it. One row tests the depth, the others the width.
        var column = new Index2(x, y);

        Assert.False(editor.Place(column));
        Assert.Equal(LevelEditor.OutsideField, editor.Refusal);
        Assert.False(editor.RemoveTop(column));
        Assert.False(editor.TurnTop(column, 1));
        // A refused edit must not add an undo step, or the player would press undo and see nothing
        // change.
        Assert.False(editor.CanUndo);
    }

    [Fact]
    public void An_enemy_stands_on_top_of_a_column_and_nothing_goes_on_it()
    {
        editor.Place(A, EditorKind.Stone);
        Assert.True(editor.Place(A, EditorKind.Enemy));

        Assert.Equal(Direction.Left, editor.Current.Enemies[new Index3(1, 1, 1)].AttackDir);
        // The enemy has to stay the highest piece of its column, so a block is refused here
        // although the column is only two high.
        Assert.False(editor.Place(A, EditorKind.Normal));
        Assert.Equal(LevelEditor.EnemyOnTop, editor.Refusal);
    }

    [Fact]
    public void Removing_takes_the_highest_piece_first_and_refuses_an_empty_column()
    {
        editor.Place(A, EditorKind.Stone);
        editor.Place(A, EditorKind.Normal);
        editor.Place(A, EditorKind.Enemy);

        // The pieces go in the reverse order of placing: enemy at z=2, normal block at z=1, stone
        // at z=0. The fourth call finds an empty column and is refused.
        Assert.True(editor.RemoveTop(A));
        Assert.Empty(editor.Current.Enemies);
        Assert.True(editor.RemoveTop(A));
        Assert.Equal([new Index3(1, 1, 0)], editor.Current.Blocks.Keys);
        Assert.True(editor.RemoveTop(A));
        Assert.False(editor.RemoveTop(A));
        Assert.Equal(LevelEditor.NothingThere, editor.Refusal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Turning_the_top_path_passes_through_every_shape_and_comes_round(int step)
    {
        editor.Place(A, EditorKind.Normal);
        var seen = new List<Direction>();
        // There are 16 path shapes, values 0 to 15. Sixteen turns must show each one once,
        // whatever the order, and the last turn must land on Horizontal, the shape the block
        // started with. The step of -1 checks the same cycle backwards.
        for (var i = 0; i < 16; i++)
        {
            editor.TurnTop(A, step);
            seen.Add(editor.Current.Blocks[new Index3(1, 1, 0)].Dir);
        }

        Assert.Equal(Enumerable.Range(0, 16).Select(static d => (Direction)d).Order(), seen.Order());
        Assert.Equal(Direction.Horizontal, seen[^1]);
    }

    [Fact]
    public void The_top_of_the_column_is_what_turns_an_enemy_s_sides_included()
    {
        editor.Place(A, EditorKind.Stone);
        editor.Place(A, EditorKind.Normal);
        // This turn comes before the enemy is placed, so it reaches the normal block. The turn by
        // 2 comes after and reaches the enemy's attack sides. The stone was never on top when a
        // turn was made and keeps Horizontal.
        editor.TurnTop(A, 1);
        editor.Place(A, EditorKind.Enemy);
        editor.TurnTop(A, 2);

        Assert.Equal(Direction.Horizontal, editor.Current.Blocks[new Index3(1, 1, 0)].Dir);
        Assert.Equal(PathShapes.Turn(Direction.Horizontal, 1), editor.Current.Blocks[new Index3(1, 1, 1)].Dir);
        Assert.Equal(PathShapes.Turn(Direction.Left, 2), editor.Current.Enemies[new Index3(1, 1, 2)].AttackDir);
    }

    [Theory]
    [InlineData(EditorKind.Normal, true, null)]
    [InlineData(EditorKind.Brick, true, null)]
    [InlineData(EditorKind.Invisible, false, LevelEditor.NoBottomPath)]
    [InlineData(EditorKind.Enemy, false, "an enemy has attack sides only, no bottom path")]
    public void The_bottom_path_turns_on_the_kinds_that_have_one(EditorKind kind, bool turned, string? refusal)
    {
        editor.Place(A, kind);

        Assert.Equal(turned, editor.TurnBottom(A, 1));

        // A successful edit leaves Refusal null, so the rows that turn expect null here and the
        // others expect their reason.
        Assert.Equal(refusal, editor.Refusal);
        if (turned)
        {
            var block = editor.Current.Blocks[new Index3(1, 1, 0)];
            // The bottom path starts at None and one step takes it to Up, while the top path stays
            // Horizontal. In the cell text the bottom path follows the slash.
            Assert.Equal((Direction.Horizontal, Direction.Up), (block.Dir, block.FloorDir));
            Assert.Contains("/╵", CellToken.Write(block), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(6, 6, 4)]
    [InlineData(2, 6, 2)]
    public void A_resize_drops_what_stands_outside_and_an_undo_brings_it_back(int width, int depth, int kept)
    {
        // The pieces stand at (1,1), (3,3), (3,0) and (0,3), and one survives when x < width and y
        // < depth. A size of 2 by 2 keeps only (1,1), 1 by 1 keeps none, 6 by 6 keeps all 4, and 2
        // by 6 keeps (1,1) and (0,3).
        editor.Place(new Index2(1, 1), EditorKind.Start);
        editor.Place(new Index2(3, 3), EditorKind.Goal);
        editor.Place(new Index2(3, 0), EditorKind.Enemy);
        editor.Place(new Index2(0, 3), EditorKind.Normal);
        var before = editor.Current;

        Assert.True(editor.Resize(new Index2(width, depth)));

        Assert.Equal(new Index2(width, depth), editor.Current.Size);
        Assert.Equal(kept, editor.Current.Blocks.Count + editor.Current.Enemies.Count);
        Assert.All(editor.Current.Blocks.Keys.Concat(editor.Current.Enemies.Keys), at => Assert.True(at.x < width && at.y < depth));
        editor.Undo();
        // One undo must restore the very same state object, with the dropped pieces in it, however
        // many pieces the resize took away.
        Assert.Same(before, editor.Current);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(7, 3)]
    [InlineData(3, 7)]
    public void A_size_outside_one_to_six_is_refused(int width, int depth)
    {
        Assert.False(editor.Resize(new Index2(width, depth)));
        Assert.Equal(LevelEditor.BadSize, editor.Refusal);
        Assert.Equal(new Index2(4, 4), editor.Current.Size);
    }

    [Fact]
    public void A_moved_column_keeps_its_heights_and_its_enemy()
    {
        editor.Place(A, EditorKind.Stone);
        editor.Place(A, EditorKind.Brick);
        editor.Place(A, EditorKind.Enemy);

        Assert.True(editor.MoveColumn(A, B));

        // The blocks are sorted by height before comparing, since the order of a dictionary's
        // entries is not part of the rule. The enemy keeps z=2, directly above the two blocks.
        Assert.Equal(
            [(new Index3(2, 1, 0), BlockType.Stone), (new Index3(2, 1, 1), BlockType.Brick)],
            editor.Current.Blocks.OrderBy(static p => p.Key.z).Select(static p => (p.Key, p.Value.Type)));
        Assert.Equal([new Index3(2, 1, 2)], editor.Current.Enemies.Keys);
    }

    /// <summary>
    /// The second row moves a column onto itself: that is no edit, so the answer is false, but it
    /// is no mistake either and gives no refusal. The others hit the goal at (3,3), the first
    /// column past the field, and an empty source.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1, true, null)]
    [InlineData(1, 1, 1, 1, false, null)]
    [InlineData(1, 1, 3, 3, false, LevelEditor.NotEmpty)]
    [InlineData(1, 1, 4, 1, false, LevelEditor.OutsideField)]
    [InlineData(0, 0, 2, 1, false, LevelEditor.NothingThere)]
    public void A_column_moves_only_from_a_piece_to_an_empty_column_inside(int fx, int fy, int tx, int ty, bool moved, string? refusal)
    {
        editor.Place(A, EditorKind.Normal);
        editor.Place(new Index2(3, 3), EditorKind.Goal);

        Assert.Equal(moved, editor.MoveColumn(new Index2(fx, fy), new Index2(tx, ty)));

        Assert.Equal(refusal, editor.Refusal);
        // A real move leaves an undo step, a block at the target and none at the source. The three
        // are joined because a refused row can meet some of them: at (3,3) the goal already fills
        // the target, but the source is still there.
        Assert.Equal(moved, editor.CanUndo && editor.Current.Blocks.ContainsKey(new Index3(tx, ty, 0)) && !editor.Current.Blocks.ContainsKey(new Index3(fx, fy, 0)));
    }

    /// <summary>
    /// Heights run from 0 to 5, so z=6 counts as outside the field even though its column is
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, true, null)]
    [InlineData(1, 1, 0, false, LevelEditor.NotEmpty)]
    [InlineData(2, 2, 6, false, LevelEditor.OutsideField)]
    public void An_enemy_is_dragged_to_an_empty_cell(int x, int y, int z, bool moved, string? refusal)
    {
        editor.Place(A, EditorKind.Normal);
        editor.Place(new Index2(3, 3), EditorKind.Enemy);

        Assert.Equal(moved, editor.MoveEnemy(new Index3(3, 3, 0), new Index3(x, y, z)));

        Assert.Equal(refusal, editor.Refusal);
        Assert.Equal(moved, editor.Current.Enemies.ContainsKey(new Index3(x, y, z)));
    }

    [Fact]
    public void Undo_and_redo_walk_every_edit_and_a_new_edit_forgets_what_was_undone()
    {
        // The list holds the state after each step: 0 empty, 1 placed, 2 turned, 3 moved. Two
        // undos from 3 lead to 1, and one redo leads to 2.
        var states = new List<EditorLevel> { editor.Current };
        editor.Place(A, EditorKind.Start);
        states.Add(editor.Current);
        editor.TurnTop(A, 1);
        states.Add(editor.Current);
        editor.MoveColumn(A, B);
        states.Add(editor.Current);

        Assert.True(editor.Undo());
        Assert.True(editor.Undo());
        Assert.Same(states[1], editor.Current);
        Assert.True(editor.Redo());
        Assert.Same(states[2], editor.Current);

        // At state 2 the start block is still on A, so B is free. This edit drops the undone move,
        // and three undos (goal, turn, start) then reach the empty level, where a fourth answers
        // false.
        editor.Place(B, EditorKind.Goal);
        Assert.False(editor.CanRedo);
        Assert.False(editor.Redo());
        editor.Undo();
        editor.Undo();
        editor.Undo();
        Assert.Same(states[0], editor.Current);
        Assert.False(editor.Undo());
    }

    [Fact]
    public void An_edit_forgets_the_hand_target_and_undo_brings_it_back()
    {
        editor.Place(A, EditorKind.Start);
        editor.SetMinHand(4);

        // The hand target belongs to the layout it was set for, so changing the layout sets it
        // back to 0. It is part of the undoable state, and a single undo returns both the old path
        // and the 4.
        editor.TurnTop(A, 1);
        Assert.Equal(0, editor.Current.MinHand);

        editor.Undo();
        Assert.Equal(4, editor.Current.MinHand);
    }

    [Fact]
    public void The_live_checks_are_the_level_tool_s_own()
    {
        Assert.Equal(["the level has no start block", "the level has no goal block"], editor.Problems.Select(static p => p.Message));

        editor.Place(A, EditorKind.Start);
        // Four steps from Right give a path that is neither a dead end nor a T, which brings out
        // the second message. The extra start block and the enemy lifted to z=2 over an empty
        // column bring out the other two.
        editor.TurnTop(A, 4);
        editor.Place(new Index2(3, 1), EditorKind.Goal);
        editor.Place(new Index2(0, 0), EditorKind.Start);
        editor.Place(new Index2(2, 2), EditorKind.Enemy);
        editor.MoveEnemy(new Index3(2, 2, 0), new Index3(2, 2, 2));

        Assert.Equal(LevelChecker.Check(editor.ToLevelData()), editor.Problems);
        Assert.Equal(
            [
                "a second start block: a level has exactly one",
                "the ball starts at the centre of the start block, so its path must be a dead end or a T",
                "the enemy at x=2 y=2 z=2 floats: nothing stands under it",
            ],
            editor.Problems.Select(static p => p.Message));
    }

    [Fact]
    public void A_loaded_level_keeps_a_valid_id_and_gets_a_new_one_for_a_bad_one()
    {
        var id = LevelData.PublishId();
        editor.Place(A, EditorKind.Normal);
        editor.Load(new LevelData(id, new Index2(3, 2), [new PlacedBlock(new StartBlock(Direction.Right, Direction.None), new Index3(0, 0, 0))], [], "Mine"), 3);

        // CanUndo is false although a block was placed before loading: Load starts a new history,
        // unlike Replace, which can be undone.
        Assert.Equal((id, "Mine", 3, false), (editor.Id, editor.Name, editor.Current.MinHand, editor.CanUndo));
        Assert.Equal(LevelFile.Write(new LevelData(id, new Index2(3, 2), [new PlacedBlock(new StartBlock(Direction.Right, Direction.None), new Index3(0, 0, 0))], [], "Mine"), 3), LevelFile.Write(editor.ToLevelData(), 3));

        editor.Load(new LevelData("not-a-guid", new Index2(3, 2), [], [], null), 0);
        Assert.True(LevelFile.IsGuid(editor.Id));
    }

    [Fact]
    public void A_level_put_in_place_of_this_one_is_an_edit_that_an_undo_takes_back_with_its_key_and_name()
    {
        editor.Name = "Mine";
        editor.Place(A, EditorKind.Start);
        // Id and name are kept beside the state because Replace changes all of them in one step;
        // one undo must return the three together, and a redo must bring the other id back.
        var (id, before) = (editor.Id, editor.Current);
        var other = LevelData.PublishId();

        editor.Replace(new LevelData(other, new Index2(2, 2), [], [], "Pasted"), 5);

        Assert.Equal((other, "Pasted", 5), (editor.Id, editor.Name, editor.Current.MinHand));
        editor.Undo();
        Assert.Equal((id, "Mine"), (editor.Id, editor.Name));
        Assert.Same(before, editor.Current);
        editor.Redo();
        Assert.Equal(other, editor.Id);
    }
}
