/*
 * Plays the whole game headlessly through its level editor: keys, taps and drags go in through the
 * session, and the tests read the editor's model, its message line and the puzzle's state. Tests
 * reach the editor from the title, mostly through OpenEditor, and ToEditor is the common wait that
 * ends every way in, whether from the title or back from a test play. BuildGap supplies a small
 * level that clears in one hand, while Choose, RightClick and Wheel turn pointer gestures into
 * edits. The session field is shared by the helpers and replaced on a restart, so they look the
 * editor up through it on each use.
 */
using Game.Domain;
using Game.UseCase;
using Game.UseCase.Editor;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Editor;

/// <summary>The level editor as the game builds it, reached from the title and played with its own clicks and keys.</summary>
public sealed class LevelEditorSessionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test puts the session returned by Restart here. Dispose
    /// then ends whichever session the field holds last.
    /// </summary>
    private GameSession game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read through the session on each call, so after a restart it gives the new session's screen
    /// and not the old one.
    /// </summary>
    private LevelEditorScreen Editor => game.Parts.Editor;

    [Fact]
    public void E_on_the_title_opens_the_editor_on_the_puzzle_screen_and_escape_goes_back()
    {
        game.ToTitle();

        game.Host.TapKey(Key.E);
        ToEditor();

        Assert.False(Puzzle.Instance.IsPlayMode);
        Assert.NotNull(game.Parts.Puzzle.Presenter.EditField);
        Assert.All(Editor.Palette, static b => Assert.True(b.ButtonEnabled));

        // Leaving has to undo both halves of the editing state: the puzzle returns to play mode
        // and the presenter drops its edit field.
        game.Host.TapKey(Key.Escape);
        game.ToTitle();
        Assert.True(Puzzle.Instance.IsPlayMode);
        Assert.Null(game.Parts.Puzzle.Presenter.EditField);
    }

    [Fact]
    public void A_level_made_in_the_editor_is_played_to_its_clear_and_the_editor_comes_back_with_its_undo()
    {
        game.ToTitle();
        game.Tap(game.Parts.EditButton);
        ToEditor();
        var model = Editor.Model;
        model.Place(new Index2(1, 1), EditorKind.Start);
        model.Place(new Index2(3, 1), EditorKind.Goal);
        model.Place(new Index2(2, 0), EditorKind.Normal);
        // Kept from before the solve and the test play, so that the end of the test can show that
        // neither replaced the set of blocks.
        var edits = model.Current;

        game.Host.TapKey(Key.O);
        // The solve runs on over several frames after the key, so its message can be read only
        // once IsSolving has gone false.
        game.Until(() => !Editor.IsSolving, 20, "the solve ends");
        // The start is at (1,1) and the goal at (3,1), so the gap is (2,1); moving the block from
        // (2,0) to (2,1) fills it, and that is the one hand.
        Assert.Equal("clears in 1 hand: 2,0>2,1", Editor.Message);
        game.Host.TapKey(Key.P);
        game.ToPuzzleAtRest();
        Assert.True(game.Parts.Puzzle.RunButton.Visible);
        Assert.True(game.Parts.Puzzle.BackButton.Visible);
        game.PlayHands("2,0>2,1");
        Assert.Equal(PlayingState.Clear, game.PuzzleField.State);
        // No key is pressed after the clear: the editor has to come back by itself at the end of a
        // test play.
        ToEditor();

        // The blocks are the very same object as before, while the minimum of one hand found by
        // the solve is now on the current level.
        Assert.Same(edits.Blocks, model.Current.Blocks);
        Assert.Equal(1, model.Current.MinHand);
        Assert.True(model.CanUndo);
        Assert.Equal(GameScene.Puzzle, game.Controller.GameScene);
        Assert.NotNull(game.Parts.Puzzle.Presenter.EditField);
        Assert.False(game.Parts.Puzzle.Field.GoalEffect.GameObject.ActiveSelf, "the goal's light of the test play stays on in the editor");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Clicks_a_right_click_the_wheel_and_drags_edit_the_level_through_the_game_s_own_pointer()
    {
        OpenEditor();
        var model = Editor.Model;

        Choose(EditorKind.Start);
        game.Tap(game.PuzzleDrop(new Index2(1, 1)));
        Choose(EditorKind.Goal);
        game.Tap(game.PuzzleDrop(new Index2(3, 1)));
        Choose(EditorKind.Normal);
        game.Tap(game.PuzzleDrop(new Index2(2, 0)));
        // The second argument is the height of the column clicked on: a click on top of a column
        // of one block stacks the new block at z = 1.
        game.Tap(game.PuzzleTop(new Index2(2, 0), 1));
        // Cells sorts by x, then y, then z, so the expected list follows the cells and not the
        // order of the clicks: the start at x = 1, both blocks at x = 2, the goal at x = 3.
        Assert.Equal(
            [(new Index3(1, 1, 0), BlockType.Start), (new Index3(2, 0, 0), BlockType.Normal), (new Index3(2, 0, 1), BlockType.Normal), (new Index3(3, 1, 0), BlockType.Goal)],
            Cells(model));

        // The column is now two blocks high, so the pointer aims at height 2, and only the upper
        // block at z = 1 has to go.
        RightClick(game.PuzzleTop(new Index2(2, 0), 2));
        Assert.False(model.Current.Blocks.ContainsKey(new Index3(2, 0, 1)));

        // One step of the wheel turns the block under the pointer once, and a step the other way
        // brings it back to Right, the direction the start was placed with.
        Wheel(game.PuzzleTop(new Index2(1, 1), 1), 1);
        Assert.Equal(PathShapes.Turn(Direction.Right, 1), model.Current.Blocks[new Index3(1, 1, 0)].Dir);
        Wheel(game.PuzzleTop(new Index2(1, 1), 1), -1);
        Assert.Equal(Direction.Right, model.Current.Blocks[new Index3(1, 1, 0)].Dir);

        // The start stays put in play, but the editor carries any column by its bottom block.
        game.DragBetween(game.PuzzleTop(new Index2(1, 1), 1), game.PuzzleDrop(new Index2(1, 2)));
        game.Wait(0.2);
        Assert.Equal(BlockType.Start, model.Current.Blocks[new Index3(1, 2, 0)].Type);
        Assert.False(model.Current.Blocks.ContainsKey(new Index3(1, 1, 0)));

        Choose(EditorKind.Enemy);
        game.Tap(game.PuzzleDrop(new Index2(0, 3)));
        game.Wait(0.1);
        // Destroyed presenters are filtered out, so Single demands exactly one living enemy.
        var enemy = game.All<EnemyPresenter>().Single(static e => !e.IsDestroyed);
        game.DragBetween(enemy.Transform.Position, game.PuzzleDrop(new Index2(0, 2)));
        game.Wait(0.2);
        // Enemies are held by cell in a collection of their own beside the blocks; after the drag
        // the only key is the new cell, so the old one was given up.
        Assert.Equal([new Index3(0, 2, 0)], model.Current.Enemies.Keys);

        // Every move and placing is one edit: the undos walk back to the empty field.
        while (model.CanUndo)
        {
            game.Host.TapKey(Key.Z);
        }
        Assert.Empty(model.Current.Blocks);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_saved_level_is_found_in_my_levels_after_a_restart_with_the_best_of_its_test_play()
    {
        OpenEditor();
        BuildGap();
        // Solving before saving puts the minimum of one hand into the saved level, which is the
        // target the list shows after the restart.
        game.Host.TapKey(Key.O);
        game.Until(() => !Editor.IsSolving, 20, "the solve ends");
        game.Host.TapKey(Key.S);
        Assert.StartsWith("saved as ", Editor.Message, StringComparison.Ordinal);
        // Taken before the restart, because the new session has a model of its own.
        var id = Editor.Model.Id;
        game.Host.TapKey(Key.P);
        game.ToPuzzleAtRest();
        game.PlayHands("2,0>2,1");
        ToEditor();

        // The field must take the returned session, or Editor and the helpers would go on using
        // the one before the restart.
        game = game.Restart();
        OpenEditor();
        game.Host.TapKey(Key.L);
        Assert.True(Editor.IsListShown);
        var entry = Assert.Single(Editor.Entries);
        // MinHand comes from the solve and BestHands from the test play, both 1 here. The cast to
        // int? gives both tuples the same type.
        Assert.Equal((LevelEditorScreen.DefaultName, Guid.Parse(id), 1, (int?)1), (entry.Name, entry.Id, entry.MinHand, entry.BestHands));
        Assert.Equal("My level   target 1   best 1", Editor.ListRowTexts[0].Text);

        game.Tap(Editor.ListEditButtons[0]);
        Assert.False(Editor.IsListShown);
        Assert.Equal(id, Editor.Model.Id);
        Assert.Equal(3, Editor.Model.Current.Blocks.Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_level_copied_is_pasted_back_and_a_text_that_does_not_read_is_refused_with_its_line_and_column()
    {
        OpenEditor();
        BuildGap();
        game.Host.TapKey(Key.C);
        var copied = game.Host.Loop.Clipboard.GetText();
        Assert.Contains("S╶", copied, StringComparison.Ordinal);

        game.Host.Loop.Clipboard.SetText("id    not-a-guid\nsize  9x\n");
        var before = Editor.Model.Current;
        game.Host.TapKey(Key.V);
        Assert.StartsWith("the clipboard's level does not read: line 2, column ", Editor.Message, StringComparison.Ordinal);
        // A refused paste leaves the current level untouched, down to being the same object.
        Assert.Same(before, Editor.Model.Current);

        game.Host.TapKey(Key.Delete);
        game.Host.Loop.Clipboard.SetText(copied!);
        game.Host.TapKey(Key.V);
        // Compared with the level held from before the Delete key. Cells covers positions and
        // block types, but not directions.
        Assert.Equal(Cells(before), Cells(Editor.Model));
    }

    [Fact]
    public void A_long_solve_runs_beside_the_game_s_frames_with_its_bar_and_ends_when_the_editor_is_left()
    {
        OpenEditor();
        var model = Editor.Model;
        // Start and goal sit in opposite corners of a 6 by 6 field, and the loops fill rows 1 to 4
        // with 24 blocks turned by x + y steps, so the search is too large to finish within the
        // frames counted below.
        model.Resize(new Index2(6, 6));
        model.Place(new Index2(0, 0), EditorKind.Start);
        model.Place(new Index2(5, 5), EditorKind.Goal);
        for (var x = 0; x < 6; x++)
        {
            for (var y = 1; y < 5; y++)
            {
                model.Place(new Index2(x, y), EditorKind.Normal);
                model.TurnTop(new Index2(x, y), x + y);
            }
        }
        game.Wait(0.1);

        game.Host.TapKey(Key.O);
        var frames = 0;
        // Steps at most 30 frames and stops early if the solve ends, so the assertion after the
        // loop tells the two cases apart.
        while (Editor.IsSolving && frames < 30)
        {
            game.Host.Step();
            frames++;
        }

        Assert.True(Editor.IsSolving, "the search of a full field ended within a few frames");
        Assert.True(Editor.ProgressFrame!.ActiveSelf);
        Assert.StartsWith("solving: ", Editor.Message, StringComparison.Ordinal);
        // Escape is pressed with the solve still running; leaving the editor has to stop the
        // search and hide its bar.
        game.Host.TapKey(Key.Escape);
        game.ToTitle();
        Assert.False(Editor.IsSolving);
        Assert.False(Editor.ProgressFrame.ActiveSelf);
    }

    [Fact]
    public void Escape_in_a_test_play_goes_back_to_the_editor_and_the_list_s_play_plays_a_saved_level()
    {
        OpenEditor();
        BuildGap();
        // The list can offer only saved levels, so the save has to come before the list's play
        // button is used further down.
        game.Host.TapKey(Key.S);
        game.Host.TapKey(Key.P);
        game.ToPuzzleAtRest();

        // In a test play Escape goes back one step, to the editor, and the scene stays Puzzle;
        // only an Escape in the editor itself leads to the title.
        game.Host.TapKey(Key.Escape);
        ToEditor();
        Assert.Equal(GameScene.Puzzle, game.Controller.GameScene);

        game.Host.TapKey(Key.L);
        game.Tap(Editor.ListPlayButtons[0]);
        game.ToPuzzleAtRest();
        Assert.Equal(Editor.Model.Id, game.PuzzleField.LevelId);
        game.Tap(game.Parts.Puzzle.BackButton);
        ToEditor();
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_name_is_typed_with_its_capitals_and_spaces_and_escape_leaves_the_old_one()
    {
        OpenEditor();

        game.Host.TapKey(Key.N);
        // One Backspace for each character of the default name leaves the input empty before the
        // new name is typed.
        foreach (var _ in LevelEditorScreen.DefaultName)
        {
            game.Host.TapKey(Key.Backspace);
        }
        // Shift is held for W alone, so the keys W, A, Space and 2 must give "Wa 2", with a small
        // a.
        game.Host.SetKey(Key.LeftShift, true);
        game.Host.TapKey(Key.W);
        game.Host.SetKey(Key.LeftShift, false);
        game.Host.TapKey(Key.A);
        game.Host.TapKey(Key.Space);
        game.Host.TapKey(Key.Digit2);
        game.Host.TapKey(Key.Enter);
        Assert.Equal("Wa 2", Editor.Model.Name);

        game.Host.TapKey(Key.N);
        game.Host.TapKey(Key.X);
        game.Host.TapKey(Key.Escape);
        Assert.Equal("Wa 2", Editor.Model.Name);
        Assert.True(Editor.IsEditing, "the Escape that leaves the name stays in the editor");
    }

    [Fact]
    public void A_packaged_level_pasted_in_is_a_level_of_the_player_s_own_with_a_key_of_its_own()
    {
        OpenEditor();
        var packaged = Map.Instance.LoadedData.MapLevels[0].LevelId!;
        game.Host.Loop.Clipboard.SetText(OwnLevels.ToText(GameInstaller.LevelRepository.Load(packaged), 0));

        game.Host.TapKey(Key.V);

        Assert.StartsWith("pasted ", Editor.Message, StringComparison.Ordinal);
        // Best results are stored by level id, so a paste that kept the packaged id would share
        // its record with the packaged level.
        Assert.NotEqual(packaged, Editor.Model.Id);
        game.Host.TapKey(Key.P);
        game.ToPuzzleAtRest();
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Tab_puts_a_ring_on_the_editor_s_buttons_whose_arrows_and_enter_are_its_own_until_escape_takes_it_away()
    {
        OpenEditor();
        var cursor = Editor.Cursor;

        // While the ring is shown, the arrow and Enter act on the buttons: they choose the goal
        // kind, while the cursor stays put and nothing is placed on the field.
        game.Host.TapKey(Key.Tab);
        game.Host.TapKey(Key.Tab);
        game.Host.TapKey(Key.Right);
        game.Host.TapKey(Key.Enter);
        game.Wait(0.1);

        Assert.Equal(EditorKind.Goal, Editor.Model.Kind.Value);
        Assert.Equal(cursor, Editor.Cursor);
        Assert.Empty(Editor.Model.Current.Blocks);
        game.Host.TapKey(Key.Escape);
        Assert.False(Editor.Focus!.IsShown);
        Assert.True(Editor.IsEditing, "the Escape that takes the ring away stays in the editor");
        // With the ring gone, the same Enter places a block at the cursor, and it is a goal
        // because the kind chosen through the ring still holds.
        game.Host.TapKey(Key.Enter);
        game.Wait(0.1);
        Assert.Equal(BlockType.Goal, Assert.Single(Editor.Model.Current.Blocks).Value.Type);
    }

    private void OpenEditor()
    {
        game.ToTitle();
        game.Tap(game.Parts.EditButton);
        ToEditor();
    }

    /// <summary>A start and a goal with a gap between them, and the block that fills it one row in front.</summary>
    private void BuildGap()
    {
        // Goes straight to the model, without pointer or palette, so tests that only need a level
        // do not depend on those. The solution is the single move 2,0>2,1.
        var model = Editor.Model;
        model.Place(new Index2(1, 1), EditorKind.Start);
        model.Place(new Index2(3, 1), EditorKind.Goal);
        model.Place(new Index2(2, 0), EditorKind.Normal);
        game.Wait(0.1);
    }

    /// <summary>
    /// Uses the kind's enum value as the index into the palette, so the buttons must stand in the
    /// order of EditorKind; the assertion catches a mismatch at once.
    /// </summary>
    private void Choose(EditorKind kind)
    {
        game.Tap(Editor.Palette[(int)kind]);
        Assert.Equal(kind, Editor.Model.Kind.Value);
    }

    /// <summary>
    /// The pointer gets a frame to arrive before the button goes down, and press and release fall
    /// in different frames, so the game sees a full click at the new place.
    /// </summary>
    private void RightClick(System.Numerics.Vector3 world)
    {
        game.Host.MovePointer(game.ScreenOf(world));
        game.Host.Step();
        game.Host.SetSecondary(true);
        game.Host.Step();
        game.Host.SetSecondary(false);
        game.Host.Step(2);
    }

    /// <summary>
    /// The sign of steps gives the direction of the turn. The pointer is moved a frame earlier, so
    /// the scroll meets the block already under it.
    /// </summary>
    private void Wheel(System.Numerics.Vector3 world, float steps)
    {
        game.Host.MovePointer(game.ScreenOf(world));
        game.Host.Step();
        game.Host.ScrollWheel(steps);
        game.Host.Step(2);
    }

    private static List<(Index3, BlockType)> Cells(LevelEditor model) => Cells(model.Current);

    /// <summary>
    /// Sorted by x, y and z, so two levels with the same cells compare equal whatever order their
    /// blocks were added in.
    /// </summary>
    private static List<(Index3, BlockType)> Cells(EditorLevel level) =>
        [.. level.Blocks.OrderBy(static p => p.Key.x).ThenBy(static p => p.Key.y).ThenBy(static p => p.Key.z).Select(static p => (p.Key, p.Value.Type))];

    /// <summary>
    /// Waits up to 600 steps. The Puzzle scene alone proves nothing, since a test play runs in it
    /// too, so IsEditing must hold as well, and no effect may still be playing.
    /// </summary>
    private void ToEditor()
    {
        var stood = game.Host.StepUntil(() => game.Controller.GameScene == GameScene.Puzzle && Editor.IsEditing && !game.Effects.IsAnyEffectPlaying(), 600);
        Assert.True(stood, "the editor does not stand: " + game.Describe());
    }
}
