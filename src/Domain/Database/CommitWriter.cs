using Master;
using R3;

namespace Game.Domain;

/// <summary>
/// Writes a database's commits to its file on a thread of its own, in the order they were made, so that the frame that
/// commits does not wait for the disk. Every commit is the whole database: one handed over while another is being
/// written waits, and a later one takes its place, so the file only ever holds a committed state and the newest one
/// soon after. How each write went is taken up on the game thread at its next frame.
/// </summary>
internal sealed class CommitWriter
{
    private readonly object gate = new();
    private readonly Func<MemoryDatabase, bool> write;
    private readonly Action<bool> taken;
    private readonly FrameProvider frameProvider;
    private readonly Thread thread;
    private MemoryDatabase? next;
    private bool writing;
    private bool? outcome;
    private bool stopped;

    /// <param name="write">Writes a database to the file, on the writer's thread; false when the disk refused it.</param>
    /// <param name="taken">Takes up how the last write went, on the game thread.</param>
    /// <param name="frameProvider">The game's frames, whose next one takes up each write's outcome.</param>
    public CommitWriter(Func<MemoryDatabase, bool> write, Action<bool> taken, FrameProvider frameProvider)
    {
        this.write = write;
        this.taken = taken;
        this.frameProvider = frameProvider;
        thread = new Thread(Run)
        {
            // A quit waits for the last write (Stop); a background thread does not keep a process alive that ends otherwise.
            IsBackground = true,
            Name = "user file writer",
        };
        thread.Start();
    }

    /// <summary>Hands a committed database over to be written after the ones before it; returns at once.</summary>
    public void Write(MemoryDatabase database)
    {
        lock (gate)
        {
            next = database;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every database handed over is written; from any thread.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (next is not null || writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Takes up how the writes since the last call went, if any ended; on the game thread.</summary>
    public void TakeOutcome()
    {
        bool? ended;
        lock (gate)
        {
            ended = outcome;
            outcome = null;
        }

        if (ended is { } saved)
        {
            taken(saved);
        }
    }

    /// <summary>Writes what is left, takes up its outcome and ends the thread; on the game thread.</summary>
    public void Stop()
    {
        Flush();
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }

        thread.Join();
        TakeOutcome();
    }

    private void Run()
    {
        while (true)
        {
            MemoryDatabase database;
            lock (gate)
            {
                while (next is null && !stopped)
                {
                    Monitor.Wait(gate);
                }

                if (next is null)
                {
                    return;
                }

                database = next;
                next = null;
                writing = true;
            }

            var saved = false;
            try
            {
                saved = write(database);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // On the game thread this would have stopped the game with its error; here it would end the process
                // unsaid. The database stays in memory, and the next commit tries again.
                Game.Application.Logger.Error("MemoryDatabase::Commit failed: " + e);
            }
            finally
            {
                lock (gate)
                {
                    // Only the newest outcome counts: a later write says whether the file holds the newest state.
                    outcome = saved;
                    // Registered before the write counts as done, so a frame after Flush takes it up. The game's frame
                    // provider runs its items outside its own lock, so this never waits for a frame that waits for us.
                    frameProvider.Register(new NextFrame(this));
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private sealed class NextFrame(CommitWriter writer) : IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount)
        {
            writer.TakeOutcome();
            return false;
        }
    }
}
