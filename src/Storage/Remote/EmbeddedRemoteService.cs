using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Domain;
using R3;
using Zerin.Data;

namespace Zerin.Remote;

/// <summary>
/// The remote database when none is configured: one anonymous user per installation and every value a
/// JSON file under "remote/" in the data directory, path for path.
/// </summary>
public sealed partial class EmbeddedRemoteService : IRemoteService, IDisposable
{
    public const string FolderName = "remote";
    public const string UserFileName = "remote-user.json";

    private readonly string root;
    private readonly string userFile;
    private readonly Subject<Unit> subjectAuthStateChanged = new();
    private RemoteUser? currentUser;

    /// <param name="clock">The clock of the time stamp an unreadable user file is moved aside with.</param>
    public EmbeddedRemoteService(string dataDirectory, TimeProvider? clock = null)
    {
        var directory = Path.GetFullPath(dataDirectory);
        root = Path.Combine(directory, FolderName);
        userFile = Path.Combine(directory, UserFileName);
        currentUser = ReadUser(userFile, clock ?? TimeProvider.System);
    }

    public RemoteUser? CurrentUser => currentUser;

    public Observable<Unit> OnAuthStateChanged => subjectAuthStateChanged;

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

    public Task<RemoteUser> SignInAnonymouslyAsync()
    {
        if (currentUser is null)
        {
            var user = new RemoteUser(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
            SafeFile.WriteAllBytes(userFile, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new StoredUser(user.UserId), UserJson.Default.StoredUser));
            currentUser = user;
            subjectAuthStateChanged.OnNext(Unit.Default);
        }

        return Task.FromResult(currentUser);
    }

    public Task SetValueAsync(string path, object? value) =>
        SetRawJsonValueAsync(path, System.Text.Json.JsonSerializer.Serialize(value, Zerin.Data.JsonSerializer.TypeInfo<object?>()));

    // Writing a file through to the disk can take longer than a frame, so it is done beside the game thread, which
    // awaits it as it would a remote.
    public Task SetRawJsonValueAsync(string path, string json) => Task.Run(() => Write(path, json));

    private Task Write(string path, string json)
    {
        try
        {
            var file = FileOf(path);
            using (var document = JsonDocument.Parse(json))
            {
                // Only well-formed JSON is stored, as a hosted database would refuse anything else; null removes the value.
                if (document.RootElement.ValueKind == JsonValueKind.Null)
                {
                    File.Delete(file);
                    return Task.CompletedTask;
                }
            }

            SafeFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(json));
            return Task.CompletedTask;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return Task.FromException(new RemoteServiceException("write to " + path + " failed: " + exception.Message, exception));
        }
        catch (RemoteServiceException exception)
        {
            return Task.FromException(exception);
        }
    }

    public Task<string?> GetRawJsonValueAsync(string path)
    {
        try
        {
            var file = FileOf(path);
            return Task.FromResult(File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or RemoteServiceException)
        {
            return Task.FromException<string?>(exception);
        }
    }

    public void Dispose() => subjectAuthStateChanged.Dispose();

    // A damaged file must not stop the start: it is moved aside and the next sign-in makes a new anonymous user.
    // The progress stays, as it lives in the user file and not under this id.
    private static RemoteUser? ReadUser(string file, TimeProvider clock)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var stored = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllBytes(file), UserJson.Default.StoredUser);
            if (!string.IsNullOrEmpty(stored?.UserId))
            {
                return new RemoteUser(stored.UserId);
            }

            AtomicFile.SetAside(file, clock.GetUtcNow(), "it holds no user id");
        }
        catch (JsonException exception)
        {
            AtomicFile.SetAside(file, clock.GetUtcNow(), exception.Message);
        }

        return null;
    }

    private string FileOf(string path)
    {
        var segments = RemotePath.Split(path) ?? throw new RemoteServiceException("path refused: " + path);
        var file = Path.GetFullPath(Path.Combine(root, Path.Combine(segments) + ".json"));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new RemoteServiceException("path refused: " + path);
        }

        return file;
    }

    private sealed record StoredUser(string UserId);

    [JsonSerializable(typeof(StoredUser))]
    private sealed partial class UserJson : JsonSerializerContext
    {
    }
}
