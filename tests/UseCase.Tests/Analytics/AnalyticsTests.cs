/*
 * Checks which analytics events the level operations produce, the time they carry, and the form in
 * which the desktop sink writes them to disk. Analytics is built from a sink and a clock: most
 * checks here hand it a fake clock and a sink that keeps events in a list, while the file test
 * uses the JSON-lines sink in a temporary directory. Run turns an operation name from the test
 * data into the matching call.
 */
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Zerin.Platforms;
using Zerin.Platforms.Desktop;

namespace Cubeway.UseCase.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    // 2026-12-23 05:00:00.250 UTC: the quarter second shows that fractions are kept.
    private const double Now = 1798002000.25;

    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// The fake clock stands still until it is advanced, so the timestamps within an operation can
    /// be compared exactly with Now.
    /// </summary>
    private readonly FakeTimeProvider clock = new(DateTimeOffset.UnixEpoch.AddSeconds(Now));
    private readonly RecordingSink sink = new();

    public void Dispose() => directory.Dispose();

    /// <summary>
    /// An event carries a single parameter, so an operation with several values sends several
    /// events under the same name. Their order counts, as do the value types: the score is an int
    /// and the dates are doubles.
    /// </summary>
    public static TheoryData<string, AnalyticsEvent[]> Operations => new()
    {
        {
            "entered",
            [new("level_start", "level", "L-7"), new("level_start", "start_date", Now)]
        },
        {
            "cleared",
            [new("level_up", "level", "L-7"), new("level_up", "score", 12), new("level_up", "end_date", Now)]
        },
        {
            "quited",
            [new("level_end", "level", "L-7"), new("level_end", "end_date", Now)]
        },
        {
            "retried",
            [new("LevelRetry", "level", "L-7"), new("LevelRetry", "end_date", Now)]
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_events_in_order(string operation, AnalyticsEvent[] expected)
    {
        var analytics = new Game.UseCase.Analytics(sink, clock);

        Run(analytics, operation);

        Assert.Equal(expected, sink.Events);
    }

    [Fact]
    public void Time_is_seconds_since_1970_with_fractions()
    {
        var analytics = new Game.UseCase.Analytics(sink, clock);
        // The clock moves after Analytics was built, so time must be read from it on access; a
        // value stored in the constructor would be half a second behind.
        clock.Advance(TimeSpan.FromMilliseconds(500));

        Assert.Equal(Now + 0.5, analytics.time, precision: 6);
    }

    [Fact]
    public void Desktop_sink_appends_one_JSON_line_per_event()
    {
        var file = new JsonLinesAnalyticsSink(directory[JsonLinesAnalyticsSink.FileName]);
        var analytics = new Game.UseCase.Analytics(file, clock);

        analytics.LevelEntered("L-1");
        analytics.LevelCleared("L-1", 3);

        // Read as a strict JSON-lines reader does: every line is a JSON value from its first byte, a byte-order mark included.
        var text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(file.Path));
        // Decoding with GetString keeps a byte-order mark as a character, and the ordinal
        // comparison does not ignore it, so a file that began with one would fail here.
        Assert.StartsWith("{", text, StringComparison.Ordinal);
        // Parsing and writing each line again evens out spacing, so the comparison covers content,
        // property order and line order.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonNode.Parse(line)!.ToJsonString()).ToArray();
        Assert.Equal(
            [
                """{"event":"level_start","parameters":{"level":"L-1"}}""",
                """{"event":"level_start","parameters":{"start_date":1798002000.25}}""",
                """{"event":"level_up","parameters":{"level":"L-1"}}""",
                """{"event":"level_up","parameters":{"score":3}}""",
                """{"event":"level_up","parameters":{"end_date":1798002000.25}}""",
            ],
            lines);
    }

    private static void Run(Game.UseCase.IAnalytics analytics, string operation)
    {
        switch (operation)
        {
            case "entered":
                analytics.LevelEntered("L-7");
                break;
            case "cleared":
                analytics.LevelCleared("L-7", 12);
                break;
            case "quited":
                analytics.LevelQuited("L-7");
                break;
            // Handles "retried" and also any name without a case of its own, so a new operation in
            // the test data needs its own case here.
            default:
                analytics.LevelRetried("L-7");
                break;
        }
    }

    /// <summary>
    /// Keeps the events in the order they were sent, which the comparison with the expected array
    /// depends on.
    /// </summary>
    private sealed class RecordingSink : IAnalyticsSink
    {
        public List<AnalyticsEvent> Events { get; } = [];

        public void Send(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);
    }
}
