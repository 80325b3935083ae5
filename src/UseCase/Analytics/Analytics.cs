/*
 * Turns each step of a level's life into a run of events under one name, each carrying a single
 * parameter. The public methods pass them to the sink through Send in a fixed order, level id
 * first. No level state is kept between calls, so matching a start to its end is left to the
 * events' reader.
 */
using Zerin.Platforms;

namespace Game.UseCase;

/// <summary>Reports a level's life to the analytics service, one parameter per event.</summary>
public sealed class Analytics : IAnalytics
{
    public const string LevelStartEvent = "level_start";
    public const string LevelUpEvent = "level_up";
    public const string LevelEndEvent = "level_end";
    public const string LevelRetryEvent = "LevelRetry";
    public const string LevelParameter = "level";
    public const string ScoreParameter = "score";
    public const string StartDateParameter = "start_date";
    public const string EndDateParameter = "end_date";

    private static Analytics? instance;

    private readonly IAnalyticsSink sink;
    private readonly TimeProvider timeProvider;

    public Analytics(IAnalyticsSink sink, TimeProvider timeProvider)
    {
        this.sink = sink;
        this.timeProvider = timeProvider;
    }

    /// <summary>
    /// Built on first use with the installer's sink of that moment; a sink installed later is not
    /// picked up until ResetInstance.
    /// </summary>
    public static Analytics Instance => instance ??= new Analytics(Zerin.Platforms.Installer.Analytics, TimeProvider.System);

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    /// <summary>Seconds since 1970-01-01 00:00 UTC, fractions kept.</summary>
    public double time => (timeProvider.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;

    public void LevelEntered(string levelId)
    {
        Send(LevelStartEvent, LevelParameter, levelId);
        Send(LevelStartEvent, StartDateParameter, time);
    }

    /// <summary>
    /// A clear in 5 hands sends three level_up events: the level id, score as the int 5, then
    /// end_date as a double.
    /// </summary>
    public void LevelCleared(string levelId, int hands)
    {
        Send(LevelUpEvent, LevelParameter, levelId);
        Send(LevelUpEvent, ScoreParameter, hands);
        Send(LevelUpEvent, EndDateParameter, time);
    }

    public void LevelQuited(string levelId)
    {
        Send(LevelEndEvent, LevelParameter, levelId);
        Send(LevelEndEvent, EndDateParameter, time);
    }

    /// <summary>
    /// Carries an end date only; a new start_date goes out when LevelEntered is called.
    /// </summary>
    public void LevelRetried(string levelId)
    {
        Send(LevelRetryEvent, LevelParameter, levelId);
        Send(LevelRetryEvent, EndDateParameter, time);
    }

    /// <summary>
    /// Taking object lets string, int and double values share one path, each keeping its runtime
    /// type.
    /// </summary>
    private void Send(string name, string parameter, object value) => sink.Send(new AnalyticsEvent(name, parameter, value));
}
