/*
 * Subscribes to the three streams of the process-wide Logger and keeps each message, prefixed with
 * its level, in one list until Dispose ends the subscriptions.
 */
using Game.Application;
using R3;

namespace Cubeway.Tests.Support;

/// <summary>Collects every message of the application log while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();

    public LogCapture()
    {
        Logger.Instance.OnLogInfo.Subscribe(message => All.Add("info: " + message)).AddTo(subscriptions);
        Logger.Instance.OnLogWarning.Subscribe(message => All.Add("warning: " + message)).AddTo(subscriptions);
        Logger.Instance.OnLogError.Subscribe(message => All.Add("error: " + message)).AddTo(subscriptions);
    }

    public List<string> All { get; } = [];

    /// <summary>
    /// Matches the prefix added in the constructor; the filter runs anew on each enumeration, so
    /// later errors show up too.
    /// </summary>
    public IEnumerable<string> Errors => All.Where(line => line.StartsWith("error: ", StringComparison.Ordinal));

    public void Dispose() => subscriptions.Dispose();
}
