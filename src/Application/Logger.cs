using System.Globalization;
using System.Text;
using R3;

namespace Game.Application;

/// <summary>The application log: every diagnostic of the game goes through this one instance.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Names kept: the instance operations info, warning and error are lower case so the static shortcuts keep the plain names.")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The log's own sink: the one place of the headless layers that writes on the console.")]
public sealed class Logger : IDisposable
{
    public const string LogFileName = "cubeway.log";

    private static Logger? instance;

    private readonly Subject<string> subjectInfo = new();
    private readonly Subject<string> subjectWarning = new();
    private readonly Subject<string> subjectError = new();
    private readonly CompositeDisposable subscriptions = new();
    // The game thread, the user file's writer, the launch checks and compiling ahead all log; a line is written whole
    // under this gate, and the file is opened and closed under it.
    private readonly Lock fileGate = new();
    private StreamWriter? logFile;
    private bool writing;

    // Made on first use from whichever thread logs first; two threads at once must still end up with one logger, or
    // what one of them heard (a subscriber, the open log file) would go with the one that lost.
    public static Logger Instance => Volatile.Read(ref instance) ?? CreateInstance();

    private static Logger CreateInstance()
    {
        var made = new Logger();
        var kept = Interlocked.CompareExchange(ref instance, made, null);
        if (kept is null)
        {
            return made;
        }
        made.Dispose();
        return kept;
    }

    /// <summary>Where error messages end up besides the streams; the host may point it at its own log.</summary>
    public static Action<string> EngineErrorLog { get; set; } = static message => Console.Error.WriteLine(message);

    /// <summary>Whether information and warnings are also printed on the standard output (errors reach the console through <see cref="EngineErrorLog"/>).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// Whether information is printed on the standard output too. The game turns it off once its log file is open,
    /// so a normal start leaves the terminal quiet and keeps the details in the file.
    /// </summary>
    public static bool InfoToConsole { get; set; } = true;

    /// <summary>The clock of the time stamps in the log file.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public Observable<string> OnLogInfo => subjectInfo;

    public Observable<string> OnLogWarning => subjectWarning;

    public Observable<string> OnLogError => subjectError;

    /// <summary>The log file being written, or null before <see cref="StartFileLog"/>.</summary>
    public string? LogFilePath { get; private set; }

    private Logger()
    {
        subjectInfo.Subscribe(this, static (message, self) => self.Write("info", message, toConsole: InfoToConsole)).AddTo(subscriptions);
        subjectWarning.Subscribe(this, static (message, self) => self.Write("warning", message, toConsole: true)).AddTo(subscriptions);
        subjectError.Subscribe(this, static (message, self) =>
        {
            try
            {
                EngineErrorLog(message);
            }
            catch (IOException)
            {
                // The host's own log is gone (a closed standard error); the file log still gets the message.
            }

            self.Write("error", message, toConsole: false);
        }).AddTo(subscriptions);
    }

#pragma warning disable IDE1006 // the instance operations are lower case so the static shortcuts can keep the plain names
    public void info(string message) => subjectInfo.OnNext(message);

    public void warning(string message) => subjectWarning.OnNext(message);

    public void error(string message) => subjectError.OnNext(message);
#pragma warning restore IDE1006

    public static void Info(string message) => Instance.info(message);

    public static void Warning(string message) => Instance.warning(message);

    public static void Error(string message) => Instance.error(message);

    /// <summary>
    /// Appends every later message to "cubeway.log" in <paramref name="directory"/> (the data directory when
    /// null). The host calls it once at start-up; a log file that cannot be opened leaves the console alone.
    /// </summary>
    public static bool StartFileLog(string? directory = null) => Instance.OpenLogFile(directory ?? ApplicationPaths.EnsurePersistentDataPath());

    /// <summary>Closes the log file; messages go on reaching the streams and the console.</summary>
    public static void StopFileLog() => Instance.CloseLogFile();

    public void Dispose()
    {
        subscriptions.Dispose();
        CloseLogFile();
        subjectInfo.Dispose();
        subjectWarning.Dispose();
        subjectError.Dispose();
    }

    private bool OpenLogFile(string directory)
    {
        lock (fileGate)
        {
            return OpenLogFileLocked(directory);
        }
    }

    private bool OpenLogFileLocked(string directory)
    {
        CloseLogFileLocked();
        var path = Path.Combine(Path.GetFullPath(directory), LogFileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            logFile = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            LogFilePath = path;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SayOnStandardError("the log file " + path + " cannot be opened: " + exception.Message);
            return false;
        }
    }

    private void CloseLogFile()
    {
        lock (fileGate)
        {
            CloseLogFileLocked();
        }
    }

    private void CloseLogFileLocked()
    {
        // Forgotten before it is closed: closing flushes, and a flush that fails must not find the file again.
        var file = logFile;
        logFile = null;
        LogFilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What was still buffered is lost with the disk that refused it.
        }
    }

    private void Write(string level, string message, bool toConsole)
    {
        if (toConsole && WriteToConsole)
        {
            try
            {
                Console.Out.WriteLine("[" + level + "] " + message);
            }
            catch (IOException)
            {
                // A closed standard output is no reason to stop the game.
            }
        }

        lock (fileGate)
        {
            // A failure below may be logged again by a handler of unobserved errors on this same thread (the gate lets
            // it in); that message must not come back here.
            if (logFile is null || writing)
            {
                return;
            }

            var stamp = Clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            writing = true;
            try
            {
                logFile.WriteLine(stamp + " [" + level + "] " + message);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not take the game down with it: the file log stops, the console goes on.
                var path = LogFilePath;
                CloseLogFileLocked();
                SayOnStandardError("the log file " + path + " cannot be written and is switched off: " + exception.Message);
            }
            finally
            {
                writing = false;
            }
        }
    }

    private static void SayOnStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
