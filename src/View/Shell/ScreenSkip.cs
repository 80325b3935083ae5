using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Lets a player who has seen enough hurry on: a click, Enter or Space during the wait after a clear or during a change
/// of screen runs the game's clock fast until the next screen stands, so every effect still plays to its end state and
/// nothing it saves or shows is lost, only sooner.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class ScreenSkip : BaseBehaviour
{
    private readonly Subject<Unit> subjectSkipped = new();
    private bool changing;
    private bool skipping;
    private long skippableSince = -1;

    public GameController? Controller { get; set; }

    public Puzzle? PuzzleUseCase { get; set; }

    /// <summary>How much faster than play the skipped part runs.</summary>
    public float TimeScale { get; set; } = AidLook.SkipTimeScale;

    /// <summary>Whether a skip is running now.</summary>
    public bool IsSkipping => skipping;

    /// <summary>Each press that started a skip.</summary>
    public Observable<Unit> OnSkipped => subjectSkipped;

    // Before the screens, so a press that skips is known to be taken before they read it.
    public override int ExecutionOrder => -90;

    /// <summary>
    /// Whether a press now would skip: a screen is changing, or a cleared level waits to go back to the map. A clear that
    /// offers the best line waits for a choice instead: its button, or back.
    /// </summary>
    public bool IsSkippable
    {
        get
        {
            var flow = Flow;
            var puzzle = PuzzleUseCase ?? Puzzle.Instance;
            return changing
                || (flow.GameScene == GameScene.Puzzle && puzzle.PlayableField is { State: PlayingState.Clear } && !puzzle.OffersOptimum);
        }
    }

    /// <summary>Starts a skip when one can be made now; true when it started.</summary>
    public bool Skip()
    {
        if (skipping || !IsSkippable)
        {
            return false;
        }
        skipping = true;
        Time.TimeScale = TimeScale;
        subjectSkipped.OnNext(Unit.Default);
        return true;
    }

    protected override void Start()
    {
        base.Start();
        var flow = Flow;
        flow.OnExitTransition.Subscribe(this, static (_, self) => self.changing = true).AddTo(this);
        flow.OnTransitionEnded.Subscribe(this, static (_, self) => self.Arrived()).AddTo(this);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsSkippable)
        {
            skippableSince = -1;
            if (skipping)
            {
                Stop();
            }
            return;
        }
        if (skippableSince < 0)
        {
            // The press that began the wait (Enter on PLAY, the hand that cleared) is not a press to skip it.
            skippableSince = Time.FrameCount;
            return;
        }
        if (!skipping && Pressed())
        {
            Skip();
        }
    }

    protected override void OnDestroy()
    {
        if (skipping)
        {
            Stop();
        }
        subjectSkipped.Dispose();
        base.OnDestroy();
    }

    private static bool Pressed()
    {
        var input = GameLoop.Current?.Input;
        return input is not null && (input.PointerPressedThisFrame || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space));
    }

    private GameController Flow => Controller ?? GameController.Instance;

    private void Arrived()
    {
        changing = false;
        if (skipping)
        {
            Stop();
        }
    }

    private void Stop()
    {
        skipping = false;
        Time.TimeScale = 1f;
    }
}
