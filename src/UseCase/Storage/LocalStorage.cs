namespace Game.UseCase;

/// <summary>The local save slots as a start-up step; the slots need no preparation of their own.</summary>
public sealed class LocalStorage
{
    private static LocalStorage? instance;

    public static LocalStorage Instance => instance ??= new LocalStorage();

    public void Initialize()
    {
    }
}
