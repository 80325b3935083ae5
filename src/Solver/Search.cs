using System.Diagnostics;
using Game.Domain;

namespace Game.Solver;

/// <summary>
/// Breadth-first search over the rule model from any position: the fewest hands to a clear, with one such line,
/// or the knowledge that there is none.
/// </summary>
/// <remarks>
/// An instance runs one search at a time, on whichever thread calls it, and keeps its memory for the next, so a
/// warm search allocates nothing for the hands it tries. Large frontiers are expanded on several threads and
/// merged in the order a single thread would have met them: the optimum, the line and the positions stored are
/// the same whatever the number of threads. The search reads only the position it is given, never a live field.
/// </remarks>
public sealed class Search
{
    public const int DefaultMaxHands = 40;
    public const long DefaultMaxStates = 4_000_000;

    /// <summary>The most positions one search can hold: the store's marks number them in 30 bits.</summary>
    public const long MaxStates = 1 << 30;

    // Smaller frontiers are expanded on the calling thread: handing them out would cost more than it saves.
    private const int ParallelFrontier = 1024;

    // How often a thread looks at the cancellation and a single-threaded search reports its progress.
    private const int NodesBetweenChecks = 1024;

    private readonly PositionStore store = new();
    private readonly SearchWorker main;
    private readonly Stack<SearchWorker> idleWorkers = new();
    private readonly List<Candidates> waveChunks = [];
    private readonly Action<int> expandChunk;
    private readonly Action<int> settlePart;
    private readonly Action<int> commitChunk;
    private int running;
    private int workersMade;
    private int threadLimit;

    // The wave the threads are expanding: only the calling thread writes these, between waves.
    private int waveStart;
    private int waveEnd;
    private int nodesPerChunk;
    private int firstClearChunk;
    private int lastWaveChunk;
    private int waveCount;
    private CancellationToken waveCancellation;

    // Where the last expansion stopped.
    private long tried;
    private int clearNode;
    private int clearHand;

    /// <param name="model">The level's rules.</param>
    /// <param name="maxThreads">The most threads a large search may use; 0 for one a processor.</param>
    public Search(RuleModel model, int maxThreads = 0)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        // A wave's chunks are told apart by 11 bits in the store's pending marks.
        MaxThreads = Math.Min(maxThreads > 0 ? maxThreads : Environment.ProcessorCount, 256);
        threadLimit = MaxThreads;
        main = new SearchWorker(model);
        expandChunk = ExpandChunk;
        settlePart = SettlePart;
        commitChunk = CommitChunk;
    }

    private enum Stop
    {
        None,
        Clear,
        StateLimit,
    }

    public RuleModel Model { get; }

    public int MaxThreads { get; }

    /// <summary>
    /// The threads the waves from now on may use, at most <see cref="MaxThreads"/>; may be changed while a search runs.
    /// The work is cut up by <see cref="MaxThreads"/> whatever this says, so the result is the same.
    /// </summary>
    public int ThreadLimit
    {
        get => Volatile.Read(ref threadLimit);
        set => Volatile.Write(ref threadLimit, Math.Clamp(value, 1, MaxThreads));
    }

    /// <summary>The waves the last search spread over threads.</summary>
    internal int ParallelWaves { get; private set; }

    /// <summary>Solves a level from its start.</summary>
    public static SolveResult Solve(ILevelData level, bool hasRunButton, int maxHands = DefaultMaxHands, long maxStates = DefaultMaxStates) =>
        Solve(new RuleModel(level, hasRunButton), maxHands, maxStates);

    public static SolveResult Solve(RuleModel model, int maxHands = DefaultMaxHands, long maxStates = DefaultMaxStates) =>
        new Search(model).From(model.Initial, maxHands, maxStates);

    /// <summary>Plays the hands on the model and counts the rules they bring into play.</summary>
    public static PlayEvents Trace(ILevelData level, bool hasRunButton, IEnumerable<Hand> hands)
    {
        ArgumentNullException.ThrowIfNull(hands);
        var events = new PlayEvents();
        var model = new RuleModel(level, hasRunButton) { Events = events };
        var state = model.Initial;
        foreach (var hand in hands)
        {
            state = model.Play(state, hand) ?? throw new ArgumentException($"the hand {hand} cannot be made");
        }

        return events;
    }

    /// <summary>
    /// The fewest hands from <paramref name="position"/> to a clear and one line of them; or that no line exists;
    /// or that none was found within <paramref name="maxHands"/> hands or <paramref name="maxStates"/> positions.
    /// </summary>
    /// <exception cref="OperationCanceledException">The search was cancelled.</exception>
    /// <exception cref="InvalidOperationException">Another search is running on this instance.</exception>
    public SolveResult From(
        ModelState position,
        int maxHands = DefaultMaxHands,
        long maxStates = DefaultMaxStates,
        IProgress<SearchProgress>? progress = null,
        CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(position);
        if (position.Cells.Length != Model.CellCount)
        {
            throw new ArgumentException("the position is not one of this level", nameof(position));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(maxHands);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStates, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxStates, MaxStates);
        if (Interlocked.Exchange(ref running, 1) != 0)
        {
            throw new InvalidOperationException("a search is already running on this instance; make one a thread");
        }

        try
        {
            return Run(position, maxHands, maxStates, progress, cancellation);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    private SolveResult Run(ModelState position, int maxHands, long maxStates, IProgress<SearchProgress>? progress, CancellationToken cancellation)
    {
        var clock = Stopwatch.StartNew();
        cancellation.ThrowIfCancellationRequested();
        var keys = Model.Keys;
        store.Reset(keys.Words);
        tried = 0;
        ParallelWaves = 0;
        SolveResult Result(IReadOnlyList<Hand>? line, int depth, bool exhausted, bool limit) =>
            new(line, depth, store.Count, exhausted, limit, clock.Elapsed) { HandsTried = tried, HandsBefore = position.Hands };

        main.Parent.Load(position);
        keys.Encode(main.Parent, main.Key);
        store.Add(main.Key, KeyLayout.Hash(main.Key), -1, 0);
        if (position.Outcome != Outcome.Playing)
        {
            return Result(position.Outcome == Outcome.Clear ? [] : null, 0, position.Outcome != Outcome.Clear, false);
        }

        var frontierStart = 0;
        for (var depth = 0; depth < maxHands; depth++)
        {
            var frontierEnd = store.Count;
            if (frontierStart == frontierEnd)
            {
                return Result(null, depth, true, false);
            }

            var stop = frontierEnd - frontierStart >= ParallelFrontier && MaxThreads > 1
                ? ExpandInParallel(frontierStart, frontierEnd, depth, maxStates, progress, cancellation)
                : ExpandHere(frontierStart, frontierEnd, depth, maxStates, progress, cancellation);
            switch (stop)
            {
                case Stop.Clear:
                    return Result(Line(clearNode, clearHand), depth + 1, false, false);
                case Stop.StateLimit:
                    return Result(null, depth, false, true);
            }

            frontierStart = frontierEnd;
            progress?.Report(new SearchProgress(store.Count, depth + 1, tried));
        }

        return Result(null, maxHands, false, false);
    }

    private Stop ExpandHere(int start, int end, int depth, long maxStates, IProgress<SearchProgress>? progress, CancellationToken cancellation)
    {
        var keys = Model.Keys;
        var w = main;
        for (var node = start; node < end; node++)
        {
            if ((node - start) % NodesBetweenChecks == NodesBetweenChecks - 1)
            {
                cancellation.ThrowIfCancellationRequested();
                progress?.Report(new SearchProgress(store.Count, depth, tried));
            }

            keys.Decode(store.Key(node), w.Parent);
            var count = Model.ListHands(w.Parent, w.Hands);
            for (var i = 0; i < count; i++)
            {
                var hand = w.Hands[i];
                tried++;
                w.Work.CopyFrom(w.Parent);
                Model.Play(w.Work, hand, null);
                switch (w.Work.Outcome)
                {
                    case Outcome.GameOver or Outcome.Broken:
                        continue;
                    case Outcome.Clear:
                        (clearNode, clearHand) = (node, hand);
                        return Stop.Clear;
                }

                keys.Encode(w.Work, w.Key);
                if (store.Add(w.Key, KeyLayout.Hash(w.Key), node, hand) && store.Count >= maxStates)
                {
                    return Stop.StateLimit;
                }
            }
        }

        return Stop.None;
    }

    private Stop ExpandInParallel(int start, int end, int depth, long maxStates, IProgress<SearchProgress>? progress, CancellationToken cancellation)
    {
        // Enough chunks a wave that threads finishing early find more; small enough that a wave's new positions stay few.
        nodesPerChunk = Math.Clamp((end - start) / (MaxThreads * 8), 1, Math.Min(256, Candidates.MaxCount / Model.MaxHandCount));
        var chunksPerWave = MaxThreads * 4;
        for (var wave = start; wave < end; wave = waveEnd)
        {
            // Near the bound on positions a wave is cut down to the nodes likely to fill it, so that it does not
            // play out a frontier of which few new positions could still be kept.
            var newPerNode = wave > start ? (double)(store.Count - end) / (wave - start) : (double)(end - start) / Math.Max(1, start);
            var waveNodes = (int)Math.Clamp(((maxStates - store.Count) / Math.Max(newPerNode, 0.5)) + 1, nodesPerChunk, nodesPerChunk * chunksPerWave);
            waveStart = wave;
            waveEnd = Math.Min(end, wave + waveNodes);
            ParallelWaves++;
            firstClearChunk = int.MaxValue;
            waveCancellation = cancellation;
            var chunks = (waveEnd - waveStart + nodesPerChunk - 1) / nodesPerChunk;
            while (waveChunks.Count < chunks)
            {
                waveChunks.Add(new Candidates());
            }

            // Every thread that may take part has its worker from the start, so a warm search makes none.
            while (workersMade < MaxThreads)
            {
                ReturnWorker(new SearchWorker(Model));
                workersMade++;
            }

            // Every chunk plays its hands; then every part of the store takes its candidates chunk by chunk, so the
            // first of equal positions in the order one thread would have met them is the one kept.
            var helpers = ThreadLimit - 1;
            WorkCrew.Shared.Run(chunks, helpers, expandChunk);
            cancellation.ThrowIfCancellationRequested();
            lastWaveChunk = Math.Min(chunks - 1, firstClearChunk);
            store.BeginWave();
            WorkCrew.Shared.Run(PositionStore.Parts, helpers, settlePart);
            cancellation.ThrowIfCancellationRequested();

            // The new positions are numbered as one thread would have numbered them: chunk by chunk, each in its own order.
            long next = store.Count;
            for (var c = 0; c < chunks; c++)
            {
                var chunk = waveChunks[c];
                tried += chunk.Tried;
                if (c <= lastWaveChunk)
                {
                    chunk.Base = (int)Math.Min(next, maxStates);
                    next += chunk.SurvivorCount;
                }
            }

            var limit = next >= maxStates;
            waveCount = (int)Math.Min(next, maxStates);
            store.Reserve(waveCount - store.Count);
            WorkCrew.Shared.Run(lastWaveChunk + 1, helpers, commitChunk);
            store.Committed(waveCount, complete: !limit);
            if (limit)
            {
                return Stop.StateLimit;
            }

            if (waveChunks[lastWaveChunk].ClearNode >= 0)
            {
                (clearNode, clearHand) = (waveChunks[lastWaveChunk].ClearNode, waveChunks[lastWaveChunk].ClearHand);
                return Stop.Clear;
            }

            progress?.Report(new SearchProgress(store.Count, depth, tried));
        }

        return Stop.None;
    }

    /// <summary>Expands one chunk of the wave on a crew thread; the store is only read while the threads run.</summary>
    private void ExpandChunk(int index)
    {
        var w = RentWorker();
        var keys = Model.Keys;
        var chunk = waveChunks[index];
        chunk.Reset(keys.Words);
        var count = 0;
        long handsTried = 0;
        try
        {
            var first = waveStart + (index * nodesPerChunk);
            var last = Math.Min(waveEnd, first + nodesPerChunk);
            for (var node = first; node < last; node++)
            {
                // A chunk after one that found a clear is never merged.
                if (waveCancellation.IsCancellationRequested || Volatile.Read(ref firstClearChunk) < index)
                {
                    return;
                }

                keys.Decode(store.Key(node), w.Parent);
                var hands = Model.ListHands(w.Parent, w.Hands);
                for (var i = 0; i < hands; i++)
                {
                    var hand = w.Hands[i];
                    handsTried++;
                    w.Work.CopyFrom(w.Parent);
                    Model.Play(w.Work, hand, null);
                    switch (w.Work.Outcome)
                    {
                        case Outcome.GameOver or Outcome.Broken:
                            continue;
                        case Outcome.Clear:
                            chunk.ClearNode = node;
                            chunk.ClearHand = hand;
                            LowerFirstClear(index);
                            return;
                    }

                    keys.Encode(w.Work, w.Key);
                    var hash = KeyLayout.Hash(w.Key);
                    // The chunk's own table is small and at hand, so it is asked before the store.
                    if (!chunk.Holds(w.Key, hash) && !store.Contains(w.Key, hash))
                    {
                        count = chunk.Append(count, w.Key, hash, node, hand);
                    }
                }
            }
        }
        finally
        {
            chunk.Seal(count, handsTried);
            ReturnWorker(w);
        }
    }

    /// <summary>Enters the candidates of one part of the store, chunk by chunk; no other thread touches the part meanwhile.</summary>
    private void SettlePart(int part)
    {
        for (var c = 0; c <= lastWaveChunk && !waveCancellation.IsCancellationRequested; c++)
        {
            waveChunks[c].Settle(part, c, store, waveChunks);
        }
    }

    /// <summary>Gives the new positions of one chunk their numbers, up to the count the search may hold.</summary>
    private void CommitChunk(int index) => waveChunks[index].Commit(store, waveCount);

    private void LowerFirstClear(int index)
    {
        var seen = Volatile.Read(ref firstClearChunk);
        while (index < seen)
        {
            var was = Interlocked.CompareExchange(ref firstClearChunk, index, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    private SearchWorker RentWorker()
    {
        lock (idleWorkers)
        {
            if (idleWorkers.Count > 0)
            {
                return idleWorkers.Pop();
            }
        }

        return new SearchWorker(Model);
    }

    private void ReturnWorker(SearchWorker worker)
    {
        lock (idleWorkers)
        {
            idleWorkers.Push(worker);
        }
    }

    private List<Hand> Line(int node, int lastHand)
    {
        var line = new List<Hand> { Model.HandOf(lastHand) };
        for (var n = node; store.Parent(n) >= 0; n = store.Parent(n))
        {
            line.Add(Model.HandOf(store.Hand(n)));
        }

        line.Reverse();
        return line;
    }
}
