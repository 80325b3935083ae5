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

    private void ToEditor() =>
        game.Until(() => game.Controller.GameScene == GameScene.Puzzle && Editor.IsEditing && !game.Effects.IsAnyEffectPlaying(), 10, "the editor stands (" + game.Describe() + ")");
}
