/*
 * Builds the repositories, wires them to each other and publishes two of them through
 * DomainRepositories, where PlayableField's short constructor finds them.
 */
namespace Game.Domain;

/// <summary>Holds the process-wide repositories, one of each, and installs them where the rules look for them.</summary>
public static class GameInstaller
{
    /// <summary>
    /// Runs on the first use of this class. Code that only reads DomainRepositories does not
    /// trigger it, so something must touch this class before such a field is made.
    /// </summary>
    static GameInstaller()
    {
        Create();
    }

    public static LevelRepository LevelRepository { get; private set; } = null!;

    public static LevelClearRepository LevelClearRepository { get; private set; } = null!;

    public static MapRepository MapRepository { get; private set; } = null!;

    public static MapLevelRepository MapLevelRepository { get; private set; } = null!;

    public static MapLevelClearRepository MapLevelClearRepository { get; private set; } = null!;

    public static PlayStatisticsRepository PlayStatisticsRepository { get; private set; } = null!;

    /// <summary>Replaces every repository with a fresh one, dropping all subscriptions (tests and tools).</summary>
    public static void Reset()
    {
        // Fields built earlier keep the instances they were given, so they must be rebuilt after a
        // reset.
        LevelRepository.Dispose();
        LevelClearRepository.Dispose();
        MapRepository.Dispose();
        MapLevelRepository.Dispose();
        MapLevelClearRepository.Dispose();
        PlayStatisticsRepository.Dispose();
        Create();
    }

    private static void Create()
    {
        // Passed as a lambda because MapRepository is created two lines later; the property is
        // read when the lambda is called.
        LevelRepository = new LevelRepository(static () => MapRepository);
        LevelClearRepository = new LevelClearRepository();
        MapRepository = new MapRepository();
        MapLevelRepository = new MapLevelRepository();
        // Takes both repositories directly, so it must come after them.
        MapLevelClearRepository = new MapLevelClearRepository(LevelRepository, MapRepository);
        PlayStatisticsRepository = new PlayStatisticsRepository();

        DomainRepositories.LevelRepository = LevelRepository;
        DomainRepositories.LevelClearRepository = LevelClearRepository;
    }
}
