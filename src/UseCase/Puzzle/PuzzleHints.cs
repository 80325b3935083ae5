using System.Collections.Concurrent;
using Game.Application;
using Game.Domain;
using Game.Solver;
using R3;

namespace Game.UseCase;

/// <summary>
/// The hints of one level in play: the solver asked from the position on the field, always off the game thread, one
/// question at a time, and its answer taken up on the game thread by the next <see cref="Poll"/>, once a frame.
/// </summary>
/// <remarks>
/// The screen asks in the background after every hand (<see cref="Prepare"/>), so the answer is usually there when the
/// player presses for it (<see cref="Show"/>); a newer question cancels the one still running. A player who follows
/// the hints stays on the line found last and is answered at once.
/// </remarks>
public sealed class PuzzleHints : IDisposable
{
    // A question nobody waits for yet (the one from the start as the level opens, the one after each hand) leaves most
    // processors to the game's own threads; one the player waits for takes them all.
    private static readonly int BackgroundThreads = Math.Max(1, Environment.ProcessorCount / 4);

    // The level's rules are made on a pool thread as the level opens (they took milliseconds of the PLAY frame);
    // whoever needs them first waits for them, and is then the game thread only in a frame a hand is made.
    private readonly Lazy<Hints> made;
    private readonly ReactiveProperty<HintState> state = new(HintState.None);
    private readonly ReactiveProperty<IReadOnlyList<Hand>?> optimum = new(null);

    // Written by the question's thread, read by the game's.
    private readonly ConcurrentQueue<(ModelState Position, SolveResult? Result, Exception? Error)> finished = new();
    private Task chain = Task.CompletedTask;
    private CancellationTokenSource? running;
    private ModelState? asked;
    private SolveResult? answer;
    private bool wanted;
    private Action? waiting;

    // The threads a question may use, kept here so that setting them need not wait for the rules to be made.
    private int threadLimit = BackgroundThreads;
    private bool disposed;

    /// <param name="maxThreads">The most threads a question may use; 0 for one a processor but one.</param>
    public PuzzleHints(ILevelData level, bool hasRunButton, int maxThreads = 0)
    {
        ArgumentNullException.ThrowIfNull(level);
        made = new Lazy<Hints>(() => new Hints(level, hasRunButton, maxThreads) { ThreadLimit = Volatile.Read(ref threadLimit) }, LazyThreadSafetyMode.ExecutionAndPublication);
        LevelId = level.Id;
        ThreadPool.UnsafeQueueUserWorkItem(
            static made =>
            {
                try
                {
                    _ = made.Value;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    // Kept by the lazy value: thrown again on the game thread, where the rules are first asked for.
                }
            },
            made,
            preferLocal: false);
    }

    public string LevelId { get; }

    public RuleModel Model => made.Value.Model;

    private Hints Solver => made.Value;

    /// <summary>The hint shown now.</summary>
    public ReadOnlyReactiveProperty<HintState> State => state;

    /// <summary>An optimal line from the level's start, once a question from there has been answered.</summary>
    public ReadOnlyReactiveProperty<IReadOnlyList<Hand>?> Optimum => optimum;

    /// <summary>Asks in the background from <paramref name="position"/>, unless that is already asked; shows nothing.</summary>
    public void Prepare(ModelState position)
    {
        ArgumentNullException.ThrowIfNull(position);
        if (disposed || (asked is not null && asked.SamePosition(position)))
        {
            return;
        }

        if (Solver.TryRecall(position, out var recalled))
        {
            // Known at once: whatever runs now is for a position the player has left.
            running?.Cancel();
            asked = position;
            Answered(position, recalled);
            return;
        }

        AskInBackground(position);
    }

    /// <summary>The player asks for the hint of <paramref name="position"/>: shown at once when known, else once found.</summary>
    public void Show(ModelState position)
    {
        ArgumentNullException.ThrowIfNull(position);
        if (disposed)
        {
            return;
        }

        wanted = true;
        LimitThreads(int.MaxValue);
        Prepare(position);
        state.Value = answer is null ? HintState.Thinking : HintState.Of(answer);
    }

    /// <summary>Shows that the goal cannot be reached, for a position that has already ended.</summary>
    public void ShowNoWay()
    {
        wanted = false;
        LimitThreads(BackgroundThreads);
        state.Value = new HintState(HintKind.NoWay);
    }

    /// <summary>Takes the hint off the screen; a question still running goes on, for the next time the player asks.</summary>
    public void Hide()
    {
        wanted = false;
        LimitThreads(BackgroundThreads);
        state.Value = HintState.None;
    }

    /// <summary>Asks from the level's start when no optimal line from there is known yet.</summary>
    public void FindOptimum()
    {
        if (optimum.Value is null)
        {
            Prepare(Model.Initial);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the game thread once the level's rules are made: at once when they are, else at the
    /// first <see cref="Poll"/> after; a later call takes the place of one still waiting.
    /// </summary>
    public void OnceMade(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (made.IsValueCreated)
        {
            waiting = null;
            work();
            return;
        }

        waiting = work;
    }

    /// <summary>Takes up the answers found since the last call; on the game thread, once a frame.</summary>
    public void Poll()
    {
        if (!disposed && waiting is { } work && made.IsValueCreated)
        {
            waiting = null;
            work();
        }

        while (!disposed && finished.TryDequeue(out var done))
        {
            if (done.Result is { } result)
            {
                Answered(done.Position, result);
            }
            else
            {
                Failed(done.Position, done.Error!);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        running?.Cancel();
        state.Dispose();
        optimum.Dispose();
    }

    private void LimitThreads(int limit)
    {
        Volatile.Write(ref threadLimit, limit);
        if (made.IsValueCreated)
        {
            Solver.ThreadLimit = limit;
        }
    }

    private void AskInBackground(ModelState position)
    {
        // The question from the level's start is let finish: its line is the best one a clear screen offers.
        if (optimum.Value is not null || asked is null || !asked.SamePosition(Model.Initial))
        {
            running?.Cancel();
        }
        var cancel = new CancellationTokenSource();
        running = cancel;
        asked = position;
        answer = null;
        // The search runs one question at a time: the next waits for the one it cancelled to stop.
        var previous = chain;
        chain = Task.Run(
            async () =>
            {
                await previous.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
                try
                {
                    // A limit set while the rules were being made may have missed them.
                    Solver.ThreadLimit = Volatile.Read(ref threadLimit);
                    finished.Enqueue((position, Solver.Ask(position, null, cancel.Token), null));
                }
                catch (OperationCanceledException)
                {
                    // A newer question took its place.
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or OutOfMemoryException)
                {
                    finished.Enqueue((position, null, e));
                }
            },
            CancellationToken.None);
    }

    private void Answered(ModelState position, SolveResult result)
    {
        if (disposed)
        {
            return;
        }

        if (position.SamePosition(Model.Initial) && result.Solution is { } line && optimum.Value is null)
        {
            optimum.Value = line;
        }

        if (asked is not null && !asked.SamePosition(position))
        {
            return;
        }

        asked = position;
        answer = result;
        if (wanted)
        {
            state.Value = HintState.Of(result);
        }
    }

    private void Failed(ModelState position, Exception error)
    {
        Logger.Error("hint from " + position.Hands + " hands: " + error);
        if (asked == position)
        {
            answer = null;
            asked = null;
            if (wanted)
            {
                state.Value = new HintState(HintKind.OutOfReach);
            }
        }
    }
}
