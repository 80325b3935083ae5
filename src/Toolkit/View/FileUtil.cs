using Game.Application;

namespace Zerin.View;

/// <summary>Where the program keeps its files.</summary>
public static class FileUtil
{
    /// <summary>The writable per-user data folder, the same one the headless layers use.</summary>
    public static string PersistentDataPath => ApplicationPaths.PersistentDataPath;
}
