using R3;
using Zerin.Remote;

namespace Cubeway.Tests.Support;

/// <summary>A remote service whose answers a test sets: it records every write and fails on request.</summary>
public sealed class ScriptedRemoteService : IRemoteService
{
    private readonly Subject<Unit> subjectAuthStateChanged = new();

    public RemoteDependencyStatus Status { get; set; } = RemoteDependencyStatus.Available;

    /// <summary>Thrown by the next writes and sign-ins while set.</summary>
    public Exception? Failure { get; set; }

    /// <summary>When true the service answers on a pool thread a little later, as a network would.</summary>
    public bool AnswerLater { get; set; }

    public List<(string Path, string Json)> Writes { get; } = [];

    public RemoteUser? CurrentUser { get; set; }

    public Observable<Unit> OnAuthStateChanged => subjectAuthStateChanged;

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Answer(() => Status);

    public Task<RemoteUser> SignInAnonymouslyAsync() => Answer(() =>
    {
        CurrentUser ??= new RemoteUser("scripted-user");
        subjectAuthStateChanged.OnNext(Unit.Default);
        return CurrentUser;
    });

    public Task SetValueAsync(string path, object? value) =>
        SetRawJsonValueAsync(path, System.Text.Json.JsonSerializer.Serialize(value));

    public Task SetRawJsonValueAsync(string path, string json) => Answer(() =>
    {
        Writes.Add((path, json));
        return true;
    });

    public Task<string?> GetRawJsonValueAsync(string path) =>
        Answer<string?>(() => Writes.LastOrDefault(write => write.Path == path).Json);

    private Task<T> Answer<T>(Func<T> answer)
    {
        if (!AnswerLater)
        {
            return Failure is null ? Task.FromResult(answer()) : Task.FromException<T>(Failure);
        }

        return Task.Run(async () =>
        {
            await Task.Delay(5);
            return Failure is null ? answer() : throw Failure;
        });
    }
}
