namespace Game.Domain;

/// <summary>Reads and writes the per-user play statistics in the user database.</summary>
public sealed class PlayStatisticsRepository : RepositoryBase<IPlayStatisticsData>, IPlayStatisticsRepository
{
    public IPlayStatisticsData New(string key) => new PlayStatisticsData(key, string.Empty);

    public bool Save(IPlayStatisticsData newData)
    {
        if (newData is not PlayStatisticsData data)
        {
            RaiseSaveFailed(newData);
            return false;
        }

        UserWriter.Batch(() =>
        {
            UserWriter.Transaction(builder => builder.Diff([Copy(data)]));
            RaiseSaved(data);
        });
        return true;
    }

    // The record's interface lets its holder change the last played level, so the table keeps a copy of what is
    // saved and each caller gets a copy: the stored record changes only through a save, and a database read
    // earlier keeps what it held.
    public IPlayStatisticsData Load(string key) => Copy(UserReader.PlayStatisticsDataTable.FindByUserId(key));

    public bool LoadSafe(string key, out IPlayStatisticsData? data)
    {
        var found = UserReader.PlayStatisticsDataTable.TryFindByUserId(key, out var statistics);
        data = found ? Copy(statistics!) : null;
        return found;
    }

    private static PlayStatisticsData Copy(PlayStatisticsData data) => new(data.UserId, data.LastPlayedLevelId);

    public IEnumerable<string> GetAllKeys() => UserReader.PlayStatisticsDataTable.All.Select(static x => x.UserId!).ToArray();
}
