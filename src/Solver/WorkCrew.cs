namespace Game.Solver;

/// <summary>
/// Background threads kept for the whole process that run the numbered pieces of one job at a time beside the
/// thread that hands it out, which works on the pieces too. Handing a job out allocates nothing, so a warm search
/// stays free of garbage however many waves it spreads; a job handed out while another runs is done on the
/// calling thread alone.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Kept: the crew lives for the whole process, and its threads wait on these signals for as long as it runs.")]
internal sealed class WorkCrew
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private readonly Lock gate = new();

    // The job in hand: only the thread that holds the gate writes these, before it wakes the crew.
    private Action<int>? body;
    private int count;
    private int next;
    private int working;
    private Exception? failure;

    private WorkCrew(int size)
    {
        threads = new Thread[size];
        for (var i = 0; i < size; i++)
        {
            threads[i] = new Thread(Serve) { IsBackground = true, Name = $"solver crew {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>One crew for every search of the process: a thread a processor, beside the caller's.</summary>
    public static WorkCrew Shared { get; } = new(Math.Max(0, Environment.ProcessorCount - 1));

    public int Size => threads.Length;

    /// <summary>Runs <paramref name="work"/> for every number below <paramref name="pieces"/> on the caller and up to <paramref name="helpers"/> crew threads.</summary>
    public void Run(int pieces, int helpers, Action<int> work)
    {
        helpers = Math.Min(helpers, Math.Min(threads.Length, pieces - 1));
        if (helpers <= 0 || !gate.TryEnter())
        {
            for (var i = 0; i < pieces; i++)
            {
                work(i);
            }

            return;
        }

        try
        {
            body = work;
            count = pieces;
            next = 0;
            failure = null;
            working = helpers + 1;
            done.Reset();
            wake.Release(helpers);
            Work();
            done.Wait();
            body = null;
            if (failure is { } e)
            {
                throw new AggregateException(e);
            }
        }
        finally
        {
            gate.Exit();
        }
    }

    private void Serve()
    {
        while (true)
        {
            wake.Wait();
            Work();
        }
    }

    private void Work()
    {
        try
        {
            for (var i = Interlocked.Increment(ref next) - 1; i < count; i = Interlocked.Increment(ref next) - 1)
            {
                body!(i);
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
            // The other threads stop taking pieces.
            Volatile.Write(ref next, count);
        }
        finally
        {
            if (Interlocked.Decrement(ref working) == 0)
            {
                done.Set();
            }
        }
    }
}
