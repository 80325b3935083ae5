using Game.Application;
using Zerin.Platforms.Desktop;

namespace Zerin.Platforms;

/// <summary>The platform services of this build, created when first used.</summary>
public static class Installer
{
    public static readonly IVibrate vibrate = new Desktop.Vibrate();

    private static IAnalyticsSink? analytics;

    public static IUrlOpener UrlOpener { get; } = new UrlOpener();

    /// <summary>Events go to "analytics.jsonl" in the data directory.</summary>
    public static IAnalyticsSink Analytics =>
        analytics ??= new JsonLinesAnalyticsSink(static () => System.IO.Path.Combine(ApplicationPaths.PersistentDataPath, JsonLinesAnalyticsSink.FileName));
}
