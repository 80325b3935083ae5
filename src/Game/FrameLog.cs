using System.Buffers.Text;
using System.Diagnostics;
using Game.View;
using R3;

namespace Game;

/// <summary>
/// One line a frame of how long the game's loop took and what the frame cost the memory: the screen in front, the
/// screen change under way, the loop's time and the whole frame's, the collections of each generation and their pause,
/// the bytes the game's thread allocated, the code it compiled and the processor time it used. Written as it goes without allocating, so the log does not make what it
/// measures.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "frame\ttime\tscreen\tchange\tloop_ms\tframe_ms\tgen0\tgen1\tgen2\tpause_ms\tallocated\tjit_methods\tjit_ms\tcpu_ms\tinput_ms\tupdate_ms\ttasks_ms\ttweens_ms\tlate_ms\trender_ms";

    private static readonly byte[][] ScreenNames = [.. Enum.GetNames<GameScene>().Select(static n => System.Text.Encoding.UTF8.GetBytes(n))];

    private readonly FileStream file;
    private readonly byte[] line = new byte[512];
    private readonly IDisposable subscriptions;
    private readonly int[] collections = new int[3];
    private TimeSpan pause;
    private long jitMethods;
    private TimeSpan jitTime;
    private long allocated;
    private long frame;
    private long started;
    private TimeSpan startedCpu;
    private GameScene? changeFrom;
    private GameScene changeTo;
    private bool changeEnds;

    private FrameLog(FileStream file, GameController controller)
    {
        this.file = file;
        var header = System.Text.Encoding.UTF8.GetBytes(Header + "\n");
        file.Write(header);
        subscriptions = Disposable.Combine(
            controller.OnExitTransition.Subscribe(this, static (pair, self) =>
            {
                self.changeFrom = pair.Previous;
                self.changeTo = pair.Current;
                self.changeEnds = false;
            }),
            // The frame in which the new screen has finished showing still belongs to the change.
            controller.OnTransitionEnded.Subscribe(this, static (_, self) => self.changeEnds = true));
        Mark();
    }

    /// <summary>Opens the log at <paramref name="path"/>, or null with <paramref name="error"/> saying why it cannot be written.</summary>
    public static FrameLog? Open(string path, GameController controller, out string error)
    {
        error = string.Empty;
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            return new FrameLog(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), controller);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Call just before the frame starts.</summary>
    public void BeginFrame()
    {
        started = Stopwatch.GetTimestamp();
        startedCpu = ThreadCpuTime.Now;
    }

    /// <summary>Call once the frame has been shown, with the share of it the host spent showing it.</summary>
    public void EndFrame(double gameTime, GameScene screen, TimeSpan present, ReadOnlySpan<TimeSpan> phases)
    {
        var whole = Stopwatch.GetElapsedTime(started);
        frame++;
        var n = 0;
        Number(frame, ref n);
        Tab(ref n);
        Decimal(gameTime, 3, ref n);
        Tab(ref n);
        Bytes(ScreenNames[(int)screen], ref n);
        Tab(ref n);
        if (changeFrom is { } from)
        {
            Bytes(ScreenNames[(int)from], ref n);
            line[n++] = (byte)'>';
            Bytes(ScreenNames[(int)changeTo], ref n);
        }
        else
        {
            line[n++] = (byte)'-';
        }
        Tab(ref n);
        Decimal((whole - present).TotalMilliseconds, 3, ref n);
        Tab(ref n);
        Decimal(whole.TotalMilliseconds, 3, ref n);
        for (var g = 0; g < 3; g++)
        {
            Tab(ref n);
            var count = GC.CollectionCount(g);
            Number(count - collections[g], ref n);
            collections[g] = count;
        }
        Tab(ref n);
        var paused = GC.GetTotalPauseDuration();
        Decimal((paused - pause).TotalMilliseconds, 3, ref n);
        pause = paused;
        Tab(ref n);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Number(bytes - allocated, ref n);
        allocated = bytes;
        // What the game's thread compiled itself in the frame: the cost of code met for the first time.
        Tab(ref n);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Number(compiled - jitMethods, ref n);
        jitMethods = compiled;
        Tab(ref n);
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        Decimal((compiling - jitTime).TotalMilliseconds, 3, ref n);
        jitTime = compiling;
        // The game thread's own processor time in the frame, the swap included; -1 where the system does not say.
        Tab(ref n);
        if (ThreadCpuTime.IsAvailable)
        {
            Decimal((ThreadCpuTime.Now - startedCpu).TotalMilliseconds, 3, ref n);
        }
        else
        {
            Number(-1, ref n);
        }
        // Where in the loop the time went: input, update, frame tasks, tweens, late update, render.
        for (var p = (int)FramePhase.Input; p <= (int)FramePhase.Render; p++)
        {
            Tab(ref n);
            Decimal(p < phases.Length ? phases[p].TotalMilliseconds : 0d, 3, ref n);
        }
        line[n++] = (byte)'\n';
        file.Write(line, 0, n);
        if (changeEnds)
        {
            changeFrom = null;
            changeEnds = false;
        }
        // What this method allocated itself (nothing, unless the runtime grew something) is left out of the next frame.
        Mark();
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        file.Dispose();
    }

    private void Mark()
    {
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var g = 0; g < 3; g++)
        {
            collections[g] = GC.CollectionCount(g);
        }
        pause = GC.GetTotalPauseDuration();
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    private void Number(long value, ref int n)
    {
        Utf8Formatter.TryFormat(value, line.AsSpan(n), out var written);
        n += written;
    }

    private void Decimal(double value, int places, ref int n)
    {
        Utf8Formatter.TryFormat(Math.Round(value, places), line.AsSpan(n), out var written, new System.Buffers.StandardFormat('F', (byte)places));
        n += written;
    }

    private void Bytes(byte[] text, ref int n)
    {
        text.CopyTo(line, n);
        n += text.Length;
    }

    private void Tab(ref int n) => line[n++] = (byte)'\t';
}
