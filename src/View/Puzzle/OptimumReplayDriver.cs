using Game.Application;
using Game.Domain;
using Game.Solver;
using Game.UseCase;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Plays the best line on the field the puzzle shows it on, hand by hand as a player would make them: each hand is
/// marked on the field for a moment, then made, and the next waits for the ball to stop and every effect to end.
/// </summary>
public sealed class OptimumReplayDriver : BaseBehaviour
{
    private Puzzle? puzzleUseCase;
    private IPlayableField? marked;
    private int markedAt = -1;
    private float waited;
    private IPlayableField? refused;

    public Puzzle PuzzleUseCase
    {
        get => puzzleUseCase ?? Puzzle.Instance;
        set => puzzleUseCase = value;
    }

    /// <summary>Where the next hand is marked before it is made.</summary>
    public HintView? HintView { get; set; }

    /// <summary>The screen flow, whose puzzle screen must be in front; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    /// <summary>The hands of the line made so far.</summary>
    public int Made => PuzzleUseCase.PlayableField?.Hands ?? 0;

    protected override void Update()
    {
        base.Update();
        var puzzle = PuzzleUseCase;
        if (!puzzle.IsShowingOptimum || puzzle.PlayableField is not { } field || PuzzlePresenter.Instance?.PlayField is not { } presenter
            || !ReferenceEquals(presenter.Domain, field) || ReferenceEquals(refused, field))
        {
            Forget();
            return;
        }
        var line = puzzle.ShownOptimum;
        var next = field.Hands;
        var ready = field.State == PlayingState.Playing && field.IsOperationTurn && next < line.Count
            && (Controller ?? GameController.Instance).GameScene == GameScene.Puzzle
            && !FieldEnvironment.EffectParameterContainer.IsAnyEffectPlaying();
        if (!ready)
        {
            return;
        }
        var hand = line[next];
        if (!ReferenceEquals(marked, field) || markedAt != next)
        {
            marked = field;
            markedAt = next;
            waited = 0f;
            HintView?.Show(presenter, hand);
            return;
        }
        waited += Zerin.Engine.Loop.Time.DeltaTime;
        if (waited < FieldEnvironment.EffectParameterContainer.OptimumHandPreviewDuration)
        {
            return;
        }
        HintView?.Hide();
        if (hand.IsRun)
        {
            field.RunBall();
        }
        else if (HandDriver.Drag(field, hand.From, hand.To))
        {
            FieldEnvironment.Play(BlockDragController.BlockPlacedSe);
        }
        else
        {
            Logger.Error($"the best line's hand {hand} was refused on the field shown");
            refused = field;
            Forget();
        }
    }

    private void Forget()
    {
        if (marked is not null)
        {
            HintView?.Hide();
        }
        marked = null;
        markedAt = -1;
    }
}
