using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Zerin.Engine.Native;

/// <summary>
/// What the native libraries under the engine print: raylib's own log lines, and what the system's sound libraries
/// write straight to the standard error while the playback device opens. Both reach <see cref="Line"/> instead of the
/// console, so a game can keep them in its log file.
/// </summary>
public static unsafe class NativeLog
{
    private static Action<NativeLogLevel, string> line = DefaultSink;
    private static bool installed;

    /// <summary>Where the lines go; the console's standard error until the game points it at its log.</summary>
    public static Action<NativeLogLevel, string> Line
    {
        get => line;
        set => line = value ?? DefaultSink;
    }

    /// <summary>Routes raylib's log through <see cref="Line"/>; raylib keeps only the lines at or above <paramref name="level"/>.</summary>
    public static void Install(TraceLogLevel level)
    {
        Raylib.SetTraceLogLevel(level);
        if (installed)
        {
            return;
        }
        installed = true;
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the standard error of the whole process led into a temporary file, then
    /// hands every line written there to <see cref="Line"/> at <paramref name="level"/>. Native libraries that print on
    /// their own (the sound system's probing of cards that are not there) say their piece to the log instead.
    /// </summary>
    public static T CaptureStandardError<T>(NativeLogLevel level, Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (OperatingSystem.IsWindows())
        {
            return action();
        }
        string path;
        FileStream file;
        try
        {
            path = Path.Combine(Path.GetTempPath(), "cubeway-native-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".log");
            file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return action();
        }
        using (file)
        {
            var saved = Posix.dup(2);
            if (saved < 0)
            {
                return action();
            }
            Console.Error.Flush();
            var redirected = Posix.dup2((int)file.SafeFileHandle.DangerousGetHandle(), 2) >= 0;
            T result;
            var restored = true;
            try
            {
                result = action();
            }
            finally
            {
                if (redirected)
                {
                    restored = Posix.dup2(saved, 2) >= 0;
                }
                // A copy of a descriptor that will not close leaks one number and nothing else.
                _ = Posix.close(saved);
            }
            file.Position = 0;
            using var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, bufferSize: 4096, leaveOpen: true);
            while (reader.ReadLine() is { } text)
            {
                if (text.Length > 0)
                {
                    Line(level, text);
                }
            }
            if (!restored)
            {
                // Whatever the process prints on its standard error from now on goes into a deleted file.
                Line(NativeLogLevel.Error, "the standard error could not be led back from its capture; later errors reach the log only");
            }
            return result;
        }
    }

    private static void DefaultSink(NativeLogLevel level, string text) => Console.Error.WriteLine(text);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            // The sound device's lines say what the machine has, not that the game went wrong.
            var kind = text.StartsWith("AUDIO:", StringComparison.Ordinal) ? NativeLogLevel.Info : ToLevel((TraceLogLevel)level);
            Line(kind, text);
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
        }
    }

    private static NativeLogLevel ToLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => NativeLogLevel.Error,
        TraceLogLevel.Warning => NativeLogLevel.Warning,
        _ => NativeLogLevel.Info,
    };

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var written = OperatingSystem.IsWindows()
            ? Msvcrt.vsnprintf(buffer, size, format, args)
            : Posix.vsnprintf(buffer, size, format, args);
        if (written < 0)
        {
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        }
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(written, size - 1));
    }

    private static class Posix
    {
        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int dup(int fd);

        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int dup2(int fd, int fd2);

        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int close(int fd);

        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }

    private static class Msvcrt
    {
        [DllImport("msvcrt", EntryPoint = "_vsnprintf", CallingConvention = CallingConvention.Cdecl)]
        public static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }
}
