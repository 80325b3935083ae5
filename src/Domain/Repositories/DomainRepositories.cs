namespace Game.Domain;

/// <summary>
/// The process-wide repositories that fields made without explicit ones use; the installer sets them at
/// start-up, before the first field is made.
/// </summary>
public static class DomainRepositories
{
    private static ILevelRepository? levelRepository;
    private static ILevelClearRepository? levelClearRepository;

    public static ILevelRepository LevelRepository
    {
        get => levelRepository ?? throw new InvalidOperationException("no process-wide level repository has been installed");
        set => levelRepository = value;
    }

    public static ILevelClearRepository LevelClearRepository
    {
        get => levelClearRepository ?? throw new InvalidOperationException("no process-wide level clear repository has been installed");
        set => levelClearRepository = value;
    }
}
