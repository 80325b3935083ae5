using System.Runtime.InteropServices;

namespace Zerin.Engine.Loop;

/// <summary>
/// The processor time the calling thread has used, where the system says it (Linux): a frame's wall time on a busy
/// machine includes the time other programs had the processor, its thread time does not.
/// </summary>
public static partial class ThreadCpuTime
{
    private const int ClockThreadCpuTimeId = 3;

    /// <summary>Whether <see cref="Now"/> measures anything here.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux();

    /// <summary>The calling thread's processor time; zero where it is not available.</summary>
    public static TimeSpan Now
    {
        get
        {
            if (!IsAvailable)
            {
                return TimeSpan.Zero;
            }
            Timespec time;
            unsafe
            {
                if (clock_gettime(ClockThreadCpuTimeId, &time) != 0)
                {
                    return TimeSpan.Zero;
                }
            }
            return TimeSpan.FromTicks((time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100));
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int clock_gettime(int clock, Timespec* time);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
