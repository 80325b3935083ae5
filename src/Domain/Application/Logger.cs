/*
 * Broadcasts diagnostics over three R3 subjects, one for each severity. A static shortcut takes
 * the shared instance, made on first use, and pushes the message to that severity's current
 * subscribers before it returns. Errors alone have a built-in listener, which hands them to the
 * replaceable engine log delegate; information and warnings are heard only by outside subscribers.
 */
using R3;

namespace Game.Application;

/// <summary>The application log: every diagnostic of the game goes through this one instance.</summary>
public sealed class Logger : IDisposable
{
    private static Logger? instance;

    private readonly Subject<string> subjectInfo = new();
    private readonly Subject<string> subjectWarning = new();
    private readonly Subject<string> subjectError = new();
    private readonly IDisposable errorToEngineLog;

    /// <summary>
    /// The private constructor makes this the way to the logger, so subscribers and senders meet on
    /// the same subjects.
    /// </summary>
    public static Logger Instance => instance ??= new Logger();

    /// <summary>Where error messages end up besides the streams; the host may point it at its own log.</summary>
    public static Action<string> EngineErrorLog { get; set; } = static message => Console.Error.WriteLine(message);

    public Observable<string> OnLogInfo => subjectInfo;

    public Observable<string> OnLogWarning => subjectWarning;

    public Observable<string> OnLogError => subjectError;

    private Logger()
    {
        // The delegate is read anew for each message, so a host that replaces it later needs no
        // new subscription.
        errorToEngineLog = subjectError.Subscribe(static message => EngineErrorLog(message));
    }

#pragma warning disable IDE1006 // the instance operations are lower case so the static shortcuts can keep the plain names
    public void info(string message) => subjectInfo.OnNext(message);

    public void warning(string message) => subjectWarning.OnNext(message);

    public void error(string message) => subjectError.OnNext(message);
#pragma warning restore IDE1006

    public static void Info(string message) => Instance.info(message);

    public static void Warning(string message) => Instance.warning(message);

    public static void Error(string message) => Instance.error(message);

    public void Dispose()
    {
        errorToEngineLog.Dispose();
        subjectInfo.Dispose();
        subjectWarning.Dispose();
        subjectError.Dispose();
    }
}
