using Game.Domain;
using Game.UseCase.Editor;
using R3;

namespace Game.View;

public sealed partial class LevelEditorScreen
{
    private readonly SerialDisposable testPlayEnd = new();

    /// <summary>Where own levels are kept and made playable; the player's data directory's when not set.</summary>
    public Func<OwnLevels> OwnLevelsSource { get; set; } = OwnLevels.ForPlayer;

    /// <summary>
    /// Plays the level as it stands, with the puzzle's undo and hints; the back button, Escape or the end of a clear
    /// bring the editor back where it was, its undo included.
    /// </summary>
    public void TestPlay()
    {
        if (state != EditorState.Editing)
        {
            return;
        }
        if (model.Problems.Count > 0)
        {
            message = "fix the checks first: only a level that keeps them can be played";
            RefreshTexts();
            return;
        }
        CancelSolve();
        CloseList();
        carried = null;
        var level = model.ToLevelData();
        OwnLevelsSource().MakePlayable(level, model.Current.MinHand);
        state = EditorState.TestPlaying;
        ShowUi(false);
        UseCase.PlayMode();
        UseCase.LoadLevel(level.Id);
        UseCase.Start();
        // The screen is in view already, so the new field is shown at once rather than by the screen's fade.
        Presenter?.SetVisible(true);
        if (Keyboard is not null)
        {
            Keyboard.Enabled = true;
        }
        if (UseCase.PlayableField is { } field)
        {
            testPlayEnd.Disposable = field.OnGameClear.Subscribe(this, static (_, self) => self.BackAfterClear().Forget());
        }
    }

    public void BackToEditor()
    {
        if (state != EditorState.TestPlaying)
        {
            return;
        }
        testPlayEnd.Disposable = null;
        EnterEditing();
    }

    private async Task BackAfterClear()
    {
        var effects = Flow.EffectParameterContainer;
        await FrameTasks.Delay(effects.GameClearToTransitionWaitDuration, cancellationToken: DestroyCancellationToken);
        // A clear above the target offers the best line for a while, as on the map.
        var offered = 0f;
        while (UseCase.OffersOptimum && offered < effects.OptimumOfferDuration)
        {
            await FrameTasks.NextFrame(DestroyCancellationToken);
            offered += Time.DeltaTime;
        }
        if (state == EditorState.TestPlaying && !UseCase.IsShowingOptimum && UseCase.PlayableField is { State: PlayingState.Clear })
        {
            BackToEditor();
        }
    }
}
