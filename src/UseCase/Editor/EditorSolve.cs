using System.Globalization;
using Game.Domain;
using Game.Solver;

namespace Game.UseCase.Editor;

/// <summary>
/// One search for the fewest hands of the level being edited, on a thread of its own so the screen keeps its frames;
/// the screen reads its progress and its answer each frame.
/// </summary>
public sealed class EditorSolve : IDisposable
{
    // An own level always has its run button: the level file has no place for the map's rule that hides it.
    public const bool HasRunButton = true;

    private readonly CancellationTokenSource cancellation = new();
    private readonly Task<SolveResult> search;
    private long positions;
    private int hands;

    private EditorSolve(ILevelData level, int maxHands, long maxStates)
    {
        MaxHands = maxHands;
        MaxStates = maxStates;
        var token = cancellation.Token;
        var progress = new Latest(this);
        // The model is built on the search's thread too: a big level's tables take a moment of their own.
        search = Task.Run(
            () =>
            {
                var model = new RuleModel(level, HasRunButton);
                return new Search(model).From(model.Initial, maxHands, maxStates, progress, token);
            },
            token);
    }

    public int MaxHands { get; }

    public long MaxStates { get; }

    /// <summary>Positions searched so far.</summary>
    public long Positions => Interlocked.Read(ref positions);

    /// <summary>The depth in hands the search has reached.</summary>
    public int HandsReached => Volatile.Read(ref hands);

    public bool IsDone => search.IsCompleted;

    /// <summary>The answer once the search is done without an error or a cancel; null before.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The result is taken only once the search has ended, so nothing waits.")]
    public SolveResult? Result => search.IsCompletedSuccessfully ? search.Result : null;

    /// <summary>Why the search failed, once it has.</summary>
    public Exception? Error => search.IsFaulted ? search.Exception?.GetBaseException() : null;

    public bool IsCancelled => search.IsCanceled;

    /// <summary>The share of the search's bounds used so far, 0 to 1: the larger of the hands and the positions.</summary>
    public double Fraction => Math.Clamp(Math.Max((double)HandsReached / Math.Max(1, MaxHands), (double)Positions / MaxStates), 0d, 1d);

    /// <summary>Starts a search of the level from its start.</summary>
    public static EditorSolve Start(ILevelData level, int maxHands = Search.DefaultMaxHands, long maxStates = Search.DefaultMaxStates)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new EditorSolve(level, maxHands, maxStates);
    }

    /// <summary>The answer in the player's words: the optimum and one line, or that there is none.</summary>
    public static string Describe(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.Status switch
        {
            SearchStatus.Solved => string.Format(CultureInfo.InvariantCulture, "clears in {0} {1}: {2}", result.Hands, result.Hands == 1 ? "hand" : "hands", Hand.Format(result.Solution!)),
            SearchStatus.CannotBeCleared => "cannot be cleared",
            _ => string.Format(CultureInfo.InvariantCulture, "no clear within {0} hands", result.SearchedDepth),
        };
    }

    public void Cancel() => cancellation.Cancel();

    public void Dispose()
    {
        cancellation.Cancel();
        // The search stops at its next check of the token; the source stays alive until it has seen it.
        search.ContinueWith(static (_, c) => ((CancellationTokenSource)c!).Dispose(), cancellation, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Progress<T> would post to the game's synchronisation context; the screen only wants the latest figures.
    private sealed class Latest(EditorSolve owner) : IProgress<SearchProgress>
    {
        public void Report(SearchProgress value)
        {
            Interlocked.Exchange(ref owner.positions, value.Positions);
            Volatile.Write(ref owner.hands, value.Hands);
        }
    }
}
