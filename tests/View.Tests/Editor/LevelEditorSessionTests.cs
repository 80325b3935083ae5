using Game.Domain;
using Game.UseCase;
using Game.UseCase.Editor;
using Game.View.Tests.Support;
using Zerin.Engine;
using Zerin.Logic;

namespace Game.View.Tests.Editor;

/// <summary>The level editor as the game builds it, reached from the title and played with its own clicks and keys.</summary>
public sealed class LevelEditorSessionTests : IDisposable
{
    private GameSession game = new();

    public void Dispose() => game.Dispose();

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
        var edits = model.Current;

        game.Host.TapKey(Key.O);
        game.Until(() => !Editor.IsSolving, 20, "the solve ends");
        Assert.Equal("clears in 1 hand: 2,0>2,1", Editor.Message);
        game.Host.TapKey(Key.P);
        game.ToPuzzleAtRest();
        Assert.True(game.Parts.Puzzle.RunButton.Visible);
        Assert.True(game.Parts.Puzzle.BackButton.Visible);
        game.PlayHands("2,0>2,1");
        Assert.Equal(PlayingState.Clear, game.PuzzleField.State);
        ToEditor();

        Assert.Same(edits.Blocks, model.Current.Blocks);
        Assert.Equal(1, model.Current.MinHand);
        Assert.True(model.CanUndo);
        Assert.Equal(GameScene.Puzzle, game.Controller.GameScene);
        Assert.NotNull(game.Parts.Puzzle.Presenter.EditField);
        Assert.Empty(game.Errors);
    }

    private void ToEditor()
    {
        var stood = game.Host.StepUntil(() => game.Controller.GameScene == GameScene.Puzzle && Editor.IsEditing && !game.Effects.IsAnyEffectPlaying(), 600);
        Assert.True(stood, "the editor does not stand: " + game.Describe());
    }
}
