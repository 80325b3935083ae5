namespace Game.UseCase;

/// <summary>The local save slots as a start-up step; the slots need no preparation of their own.</summary>
public sealed class LocalStorage
{
    private static LocalStorage? instance;

    public static LocalStorage Instance => instance ??= new LocalStorage();

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    public void Initialize()
    {
    }
}
