using System.Diagnostics.CodeAnalysis;
using Game.Domain;

namespace Game.Solver;

/// <summary>
/// Hints for one level in play: whether the goal can still be reached from where the player stands, and the next
/// hand of an optimal line. The position is read off the live field on the game thread; the search runs wherever
/// it is asked, typically off the game thread, and never touches the field.
/// </summary>
/// <remarks>
/// The last line found is remembered with the positions along it, so a player who follows the hints is answered
/// from it without a search; asking once from the level's start when it opens, off the game thread, also readies
/// the search's memory and code for the player's first question. A search from far off the line can take longer
/// than a frame on a large level, so a screen may ask after every hand, in the background and cancelled by the
/// next one, and have the answer ready when the player asks. One question at a time.
/// </remarks>
public sealed class Hints
{
    private readonly int threads;
    private readonly Lock remembered = new();
    private Search? search;
    private int threadLimit;
    private List<ModelState> linePositions = [];
    private IReadOnlyList<Hand> line = [];

    public Hints(ILevelData level, bool hasRunButton, int maxThreads = 0)
        : this(new RuleModel(level, hasRunButton), maxThreads)
    {
    }

    /// <param name="model">The level's rules.</param>
    /// <param name="maxThreads">The most threads a question may use; 0 for one a processor but one, which is left to the game's own thread.</param>
    public Hints(RuleModel model, int maxThreads = 0)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        threads = maxThreads > 0 ? maxThreads : Math.Max(1, Environment.ProcessorCount - 1);
        threadLimit = threads;
    }

    public RuleModel Model { get; }

    /// <summary>The threads a question may use from now on, the one that runs included; a running question follows at its next wave.</summary>
    public int ThreadLimit
    {
        get => Volatile.Read(ref threadLimit);
        set
        {
            Volatile.Write(ref threadLimit, Math.Clamp(value, 1, threads));
            if (Volatile.Read(ref search) is { } running)
            {
                running.ThreadLimit = value;
            }
        }
    }

    /// <summary>The position of the field, copied out; call it on the thread that plays the field, in the player's turn.</summary>
    public ModelState Read(IPlayableField field) => Model.StateOf(field);

    /// <summary>
    /// The optimal line from <paramref name="position"/>: <see cref="SolveResult.NextHand"/> is the hint, and
    /// <see cref="SolveResult.Status"/> says when there is none (<see cref="SearchStatus.CannotBeCleared"/>: no way to the goal from here).
    /// </summary>
    /// <exception cref="OperationCanceledException">The question was cancelled.</exception>
    public SolveResult Ask(ModelState position, IProgress<SearchProgress>? progress = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(position);
        cancellation.ThrowIfCancellationRequested();
        if (TryRecall(position, out var recalled))
        {
            return recalled;
        }

        // The search's memory is made by the first question, on its thread, not where the level is opened.
        var result = LazyInitializer.EnsureInitialized(ref search, () => new Search(Model, threads) { ThreadLimit = ThreadLimit }).From(position, Search.DefaultMaxHands, Search.DefaultMaxStates, progress, cancellation);
        Remember(position, result);
        return result;
    }

    /// <summary>
    /// The answer from the last line found, when <paramref name="position"/> lies on it; cheap enough for the game thread,
    /// so a player following the hints is answered in the same frame.
    /// </summary>
    public bool TryRecall(ModelState position, [MaybeNullWhen(false)] out SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(position);
        lock (remembered)
        {
            for (var i = 0; i < linePositions.Count; i++)
            {
                if (linePositions[i].SamePosition(position))
                {
                    // The rest of an optimal line is an optimal line from where it has come to.
                    result = new SolveResult(line.Skip(i).ToList(), line.Count - i, 0, false, false, TimeSpan.Zero) { HandsBefore = position.Hands };
                    return true;
                }
            }
        }

        result = null;
        return false;
    }

    /// <summary>Asks on a pool thread.</summary>
    public Task<SolveResult> AskAsync(ModelState position, IProgress<SearchProgress>? progress = null, CancellationToken cancellation = default) =>
        Task.Run(() => Ask(position, progress, cancellation), cancellation);

    private void Remember(ModelState position, SolveResult result)
    {
        var positions = new List<ModelState> { position };
        if (result.Solution is { } found)
        {
            var state = position;
            foreach (var hand in found)
            {
                state = Model.Play(state, hand) ?? throw new InvalidOperationException($"the search's line does not play on from {hand}");
                positions.Add(state);
            }
        }

        lock (remembered)
        {
            linePositions = result.Solution is null ? [] : positions;
            line = result.Solution ?? [];
        }
    }
}
