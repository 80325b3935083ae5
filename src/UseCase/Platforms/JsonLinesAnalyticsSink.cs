using System.Text;
using System.Text.Json.Nodes;
using Game.Application;

namespace Zerin.Platforms.Desktop;

/// <summary>The desktop's analytics service: one JSON line per event appended to a file.</summary>
public sealed class JsonLinesAnalyticsSink(string path) : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    public string Path { get; } = System.IO.Path.GetFullPath(path);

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
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, ToJsonLine(analyticsEvent) + "\n", Encoding.UTF8);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Like a hosted analytics service, a lost event never stops the game.
            Logger.Warning("analytics event not recorded: " + exception.Message);
        }
    }
}
