using Game.Application;
using Zerin.Remote;

namespace Game.Installer;

/// <summary>The process-wide remote service: the configured hosted database, or the embedded store when none is.</summary>
public static class RemoteServiceInstaller
{
    private static IRemoteService? service;

    public static IRemoteService Service => service ??= Create(ApplicationPaths.PersistentDataPath, TimeProvider.System);

    /// <summary>Forgets the process-wide service, so the next one is made for the data directory in place now (tests and tools).</summary>
    public static void Reset() => service = null;

    public static IRemoteService Create(string dataDirectory, TimeProvider timeProvider)
    {
        var settings = RemoteSettings.Load(dataDirectory, clock: timeProvider);
        if (!settings.IsConfigured)
        {
            return new EmbeddedRemoteService(dataDirectory, timeProvider);
        }

        Logger.Info("remote database: " + settings.DatabaseUrl!.GetLeftPart(UriPartial.Path));
        return new RestRemoteService(settings, timeProvider, Path.Combine(dataDirectory, RestRemoteService.SessionFileName));
    }
}
