using Zerin.Data;

namespace Game.Installer;

/// <summary>The process-wide save slots and JSON serialiser.</summary>
public static class ZerinInstaller
{
    public static readonly ISavable Savable = new Savable();

    public static readonly IJsonSerializer JsonSerializer = new Zerin.Data.JsonSerializer();
}
