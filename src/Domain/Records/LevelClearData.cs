namespace Game.Domain;

/// <summary>The player's record for one level: finished plays, clears and the fewest hands of a clear.</summary>
public class LevelClearData : ILevelClearData
{
    public const string ClearedWithoutHandsMessage = "クリアしたのにクリア手数が記録されていません";

    public string? LevelId { get; }

    /// <summary>Finished plays, cleared or missed.</summary>
    public int PlayNum { get; }

    public int ClearNum { get; }

    /// <summary>Fewest hands of any clear; 0 while never cleared.</summary>
    public int ClearMinHand { get; }

    public bool Cleared => ClearNum > 0;

    public LevelClearData()
    {
        LevelId = string.Empty;
    }

    public LevelClearData(string? levelId, int playNum, int clearNum, int clearMinHand)
    {
        // A clear without a hand count would later read as "never cleared within any target".
        if (clearNum > 0 && clearMinHand == 0)
        {
            throw new ArgumentException(ClearedWithoutHandsMessage);
        }

        LevelId = levelId;
        PlayNum = playNum;
        ClearNum = clearNum;
        ClearMinHand = clearMinHand;
    }
}
