namespace Game.Application;

/// <summary>
/// The one place that decides where the game keeps its files, so the headless layers, the tools and the
/// window agree on it.
/// </summary>
public static class ApplicationPaths
{
    public const string DataDirectoryVariable = "CUBEWAY_DATA_DIR";
    public const string ResourcesDirectoryVariable = "CUBEWAY_RESOURCES_DIR";

    private static string? persistentDataPathOverride;

    /// <summary>
    /// The per-user writable data directory: <c>CUBEWAY_DATA_DIR</c> when set, else the operating system's
    /// application data folder followed by "Cubeway". It is not created here; writers create it on first write.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPathOverride is not null)
            {
                return persistentDataPathOverride;
            }

            var fromEnvironment = System.Environment.GetEnvironmentVariable(DataDirectoryVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment))
            {
                return Path.GetFullPath(fromEnvironment);
            }

            var appData = System.Environment.GetFolderPath(
                System.Environment.SpecialFolder.ApplicationData,
                System.Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(appData))
            {
                appData = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".config");
            }

            return Path.Combine(appData, "Cubeway");
        }
    }

    /// <summary>The folder of packaged resources: <c>CUBEWAY_RESOURCES_DIR</c> when set, else "Resources" beside the program.</summary>
    public static string ResourcesDirectory
    {
        get
        {
            var fromEnvironment = System.Environment.GetEnvironmentVariable(ResourcesDirectoryVariable);
            return !string.IsNullOrWhiteSpace(fromEnvironment)
                ? Path.GetFullPath(fromEnvironment)
                : Path.Combine(AppContext.BaseDirectory, "Resources");
        }
    }

    /// <summary>Points the data directory somewhere else for this process (the --data-dir option, tests).</summary>
    public static void OverridePersistentDataPath(string? directory) =>
        persistentDataPathOverride = directory is null ? null : Path.GetFullPath(directory);

    /// <summary>Creates the data directory when missing and returns it.</summary>
    public static string EnsurePersistentDataPath()
    {
        var path = PersistentDataPath;
        Directory.CreateDirectory(path);
        return path;
    }
}
