/*
 * Sends single writes to the remote service, each addressed by a storage area and a path within
 * it. Initialize must succeed first: it checks the service's dependencies and only then stores the
 * service reference that opens the way for writes. UpdateAtPathWithQuery has
 * DatabaseStorageTypeExtend build the full path, which for the user area calls the static
 * GetUserIdFunc, and then hands the value or JSON text to the service. Dispose closes writing
 * again but leaves that static function in place.
 */
using Game.Application;
using Game.Installer;
using R3;
using Zerin.Tasks;

namespace Zerin.Remote;

/// <summary>Writes to the remote database at paths of its storage areas; every failure is a false result and a log line.</summary>
public sealed class Database : IDisposable
{
    private readonly IRemoteService service;
    private readonly FrameProvider frameProvider;
    private readonly Subject<Unit> subjectInitialized = new();
    /// <summary>
    /// Null until Initialize succeeds and again after Dispose; HasInitialized tests only this
    /// field, which is set and cleared together with rootReference.
    /// </summary>
    private IRemoteService? database;
    private string? rootReference;

    public Database()
        : this(RemoteServiceInstaller.Service, ObservableSystem.DefaultFrameProvider)
    {
    }

    public Database(IRemoteService service, FrameProvider frameProvider)
    {
        this.service = service;
        this.frameProvider = frameProvider;
    }

    /// <summary>The current user's id for paths of the user area; set by the first successful <see cref="Initialize"/>.</summary>
    public static Func<string?>? GetUserIdFunc { get; set; }

    /// <summary>
    /// Result of the latest check; an exception during the check counts as UnavailableOther.
    /// </summary>
    public RemoteDependencyStatus DependencyStatus { get; private set; } = RemoteDependencyStatus.UnavailableOther;

    public Observable<Unit> OnInitialized => subjectInitialized;

    public async Task<bool> Initialize(Func<string?> getUserIdFunc)
    {
        if (HasInitialized())
        {
            Logger.Warning("already initialized");
            // False here means that this call changed nothing; the instance stays usable and keeps
            // its user-id function.
            return false;
        }

        if (!await CheckAvailableDependency())
        {
            return false;
        }

        database = service;
        rootReference = string.Empty;
        // Static, so a successful Initialize on another instance replaces the function for the
        // whole process.
        GetUserIdFunc = getUserIdFunc;
        subjectInitialized.OnNext(Unit.Default);
        return true;
    }

    public async Task<bool> CheckAvailableDependency()
    {
        try
        {
            DependencyStatus = await FrameWait.Resume(service.CheckAndFixDependenciesAsync(), frameProvider);
        }
        catch (Exception exception)
        {
            Logger.Error("dependency check failed: " + exception.Message);
            DependencyStatus = RemoteDependencyStatus.UnavailableOther;
        }

        if (DependencyStatus == RemoteDependencyStatus.Available)
        {
            return true;
        }

        Logger.Error("dependency status is unavailable");
        return false;
    }

    public async Task<bool> UpdateAtPathWithQuery(DatabaseStorageType type, string path, DatabaseUpdateQuery query)
    {
        if (database is null || rootReference is null)
        {
            Logger.Error("not initialized");
            return false;
        }

        var child = rootReference + DatabaseStorageTypeExtend.MakePath(type, path, null);
        // Refuses only a query with neither part. JSON text "null" is not empty: it passes and
        // reaches the service as a raw write.
        if (!query.HasValue && !query.HasJson)
        {
            Logger.Error("update query is empty: " + child);
            return false;
        }

        // Remembered so that a failed write can be told apart from one during which the service
        // changed its user.
        var signedInBefore = database.CurrentUser?.UserId;
        try
        {
            try
            {
                // Only a user-area write is retried, and only if the service now has a user with
                // another id. From "a" to "b" the path is rebuilt for "b"; with "a" still current
                // the exception goes to the outer catch. The retry happens once, and its own
                // failure also ends as false.
                await FrameWait.Resume(Write(database, child, query), frameProvider);
            }
            catch (RemoteServiceException) when (type == DatabaseStorageType.User && database.CurrentUser?.UserId is { } now && now != signedInBefore)
            {
                // The service signed in anew on the way (its session was gone): the write goes to the new user's area.
                Logger.Warning("the remote user changed while writing; the write goes to the new user's area");
                // Built from the id the service reports now, since GetUserIdFunc may still return
                // the previous one until the change is taken over on the game thread.
                child = rootReference + DatabaseStorageTypeExtend.MakeUserPath(now, path);
                await FrameWait.Resume(Write(database, child, query), frameProvider);
            }

            return true;
        }
        catch (OperationCanceledException)
        {
            Logger.Error("cancelled");
            return false;
        }
        catch (Exception exception)
        {
            Logger.Error(exception.Message);
            return false;
        }
    }

    public bool HasInitialized() => database is not null;

    /// <summary>
    /// The value wins when a query carries both; Json is non-null otherwise, because empty queries
    /// were turned away earlier.
    /// </summary>
    private static Task Write(IRemoteService service, string child, DatabaseUpdateQuery query) =>
        query.HasValue ? service.SetValueAsync(child, query.Value) : service.SetRawJsonValueAsync(child, query.Json!);

    public void Dispose()
    {
        database = null;
        rootReference = null;
    }
}
