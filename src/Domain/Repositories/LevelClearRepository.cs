namespace Game.Domain;

/// <summary>Reads and writes the player's clear statistics per level, merging each save into the stored record.</summary>
public sealed class LevelClearRepository : RepositoryBase<ILevelClearData>, ILevelClearRepository
{
    public ILevelClearData New(string key) => new LevelClearData(key, 0, 0, 0);

    public bool Save(ILevelClearData newData)
    {
        if (newData is not LevelClearData data)
        {
            RaiseSaveFailed(newData);
            throw new NotImplementedException();
        }

        if (UserReader.LevelClearDataTable.TryFindByLevelId(data.LevelId, out var stored))
        {
            data = MergedData(data, stored!);
        }

        // The map's clear record and the bonus blocks that listeners save in answer belong to the same result.
        UserWriter.Batch(() =>
        {
            UserWriter.Transaction(builder => builder.Diff([data]));
            RaiseSaved(data);
        });
        return true;
    }

    public bool SaveAsCleared(string levelId, int hands) => Save(new LevelClearData(levelId, 1, 1, hands));

    public bool SaveAsMissed(string levelId) => Save(new LevelClearData(levelId, 1, 0, 0));

    /// <summary>The two records of one level added together, keeping the fewer hands of the two.</summary>
    public static LevelClearData MergedData(LevelClearData data1, LevelClearData data2)
    {
        if (data1.LevelId != data2.LevelId)
        {
            throw new ArgumentException("LevelId が異なります data1.LevelId=" + data1.LevelId + ", data2.LevelId=" + data2.LevelId);
        }

        return new LevelClearData(
            data1.LevelId,
            data1.PlayNum + data2.PlayNum,
            data1.ClearNum + data2.ClearNum,
            MinHand(data1.ClearMinHand, data2.ClearMinHand));
    }

    /// <summary>The fewer of two hand counts, where 0 means no count.</summary>
    public static int MinHand(int hand1, int hand2)
    {
        if (hand1 == 0)
        {
            return hand2;
        }

        return hand2 == 0 ? hand1 : Math.Min(hand1, hand2);
    }

    public ILevelClearData Load(string key) => UserReader.LevelClearDataTable.FindByLevelId(key);

    public bool LoadSafe(string key, out ILevelClearData? data)
    {
        var found = UserReader.LevelClearDataTable.TryFindByLevelId(key, out var record);
        data = record;
        return found;
    }

    public IEnumerable<string> GetAllKeys() => UserReader.LevelClearDataTable.All.Select(static x => x.LevelId!).ToArray();
}
