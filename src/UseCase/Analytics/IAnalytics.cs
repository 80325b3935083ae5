namespace Game.UseCase;

/// <summary>The analytics events of a level's life: entered, cleared, quit and retried.</summary>
public interface IAnalytics
{
    void LevelEntered(string levelId);

    void LevelCleared(string levelId, int hands);

    void LevelQuited(string levelId);

    void LevelRetried(string levelId);
}
