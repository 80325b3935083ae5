using System.Text;
using System.Text.Json.Nodes;
using Game.Application;

namespace Zerin.Platforms.Desktop;

/// <summary>The desktop's analytics service: one JSON line per event appended to a file.</summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    // JSON lines are plain UTF-8: a byte-order mark before the first line makes strict readers refuse the file.
    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Func<string> path;

    public JsonLinesAnalyticsSink(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        this.path = () => fullPath;
    }

    /// <summary>A sink whose file is looked up at every event, so it follows a data directory chosen after it was made.</summary>
    public JsonLinesAnalyticsSink(Func<string> path)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public string Path => System.IO.Path.GetFullPath(path());

    public static string ToJsonLine(AnalyticsEvent analyticsEvent)
    {
        JsonNode value = analyticsEvent.Value switch
        {
            int number => JsonValue.Create(number),
            long number => JsonValue.Create(number),
            double number => JsonValue.Create(number),
            _ => JsonValue.Create(Convert.ToString(analyticsEvent.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty),
        };
        var line = new JsonObject
        {
            ["event"] = analyticsEvent.Name,
            ["parameters"] = new JsonObject { [analyticsEvent.Parameter] = value },
        };
        return line.ToJsonString();
    }

    public void Send(AnalyticsEvent analyticsEvent)
    {
        try
        {
            var file = Path;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.AppendAllText(file, ToJsonLine(analyticsEvent) + "\n", FileEncoding);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Like a hosted analytics service, a lost event never stops the game.
            Logger.Warning("analytics event not recorded: " + exception.Message);
        }
    }
}
