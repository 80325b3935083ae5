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
            UserWriter.Transaction(builder => builder.Diff([data]));
            RaiseSaved(data);
        });
        return true;
    }

    public IPlayStatisticsData Load(string key) => UserReader.PlayStatisticsDataTable.FindByUserId(key);

    public bool LoadSafe(string key, out IPlayStatisticsData? data)
    {
        var found = UserReader.PlayStatisticsDataTable.TryFindByUserId(key, out var statistics);
        data = statistics;
        return found;
    }

    public IEnumerable<string> GetAllKeys() => UserReader.PlayStatisticsDataTable.All.Select(static x => x.UserId!).ToArray();
}
