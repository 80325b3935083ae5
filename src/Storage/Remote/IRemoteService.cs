using R3;

namespace Zerin.Remote;

/// <summary>
/// The hosted JSON database with its anonymous sign-in, as the game uses it. Operations may finish on any
/// thread; <see cref="Auth"/> and <see cref="Database"/> bring the results back into the frame loop.
/// </summary>
public interface IRemoteService
{
    RemoteUser? CurrentUser { get; }

    /// <summary>Raised whenever <see cref="CurrentUser"/> may have changed.</summary>
    Observable<Unit> OnAuthStateChanged { get; }

    Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync();

    Task<RemoteUser> SignInAnonymouslyAsync();

    /// <summary>Writes the JSON form of <paramref name="value"/> at <paramref name="path"/>.</summary>
    Task SetValueAsync(string path, object? value);

    /// <summary>Writes the JSON text <paramref name="json"/> at <paramref name="path"/> as it is.</summary>
    Task SetRawJsonValueAsync(string path, string json);

    /// <summary>The JSON text stored at <paramref name="path"/>, or null when nothing is.</summary>
    Task<string?> GetRawJsonValueAsync(string path);
}
