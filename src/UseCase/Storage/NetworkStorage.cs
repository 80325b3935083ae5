using System.Globalization;
using Game.Domain;
using Zerin.Remote;

namespace Game.UseCase;

/// <summary>Uploads the player's user database file to the remote database, at most once an hour.</summary>
public sealed class NetworkStorage
{
    public const int UploadInterval = 3600;

    private static NetworkStorage? instance;

    private readonly TimeProvider timeProvider;
    private readonly Func<byte[]> readUserData;
    private readonly Func<string?> getUserId;
    private int lastTimestamp;
    private bool uploading;

    /// <param name="readUserData">The bytes of the user database file as last written.</param>
    /// <param name="getUserId">The signed-in user's id, for the user area of the remote database.</param>
    public NetworkStorage(Database database, TimeProvider timeProvider, Func<byte[]> readUserData, Func<string?> getUserId)
    {
        Database = database;
        this.timeProvider = timeProvider;
        this.readUserData = readUserData;
        this.getUserId = getUserId;
    }

    public static NetworkStorage Instance => instance ??= new NetworkStorage(
        new Database(),
        TimeProvider.System,
        static () => MemoryDatabaseInstaller.UserHelper.GetRawData(),
        static () => UserAuth.Instance.Auth.GetUserId());

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    public Database Database { get; }

    /// <summary>Seconds since 1970-01-01 UTC of the last successful upload; 0 before the first.</summary>
    public int LastTimestamp => lastTimestamp;

    public Task<bool> Initialize() => Database.Initialize(getUserId);

    public async Task<bool> SaveUserData()
    {
        var now = (int)timeProvider.GetUtcNow().ToUnixTimeSeconds();
        // One upload at a time: a second map entry while the first upload is on its way would send the same hour twice.
        if (uploading || now < lastTimestamp + UploadInterval)
        {
            return false;
        }

        uploading = true;
        try
        {
            var path = "clearData/" + now.ToString(CultureInfo.InvariantCulture);
            var query = DatabaseUpdateQuery.CreateBySerializableObject(readUserData());
            if (!await Database.UpdateAtPathWithQuery(DatabaseStorageType.User, path, query))
            {
                return false;
            }

            lastTimestamp = now;
            return true;
        }
        finally
        {
            uploading = false;
        }
    }
}
