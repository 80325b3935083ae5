using Cubeway.Tests.Support;
using R3;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed class DatabaseTests : IDisposable
{
    private readonly FakeFrameProvider frames = new();
    private readonly ScriptedRemoteService service = new();
    private readonly LogCapture log = new();
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;

    public void Dispose()
    {
        log.Dispose();
        Database.GetUserIdFunc = savedUserIdFunc;
    }

    [Fact]
    public async Task Write_before_initialising_is_refused()
    {
        var database = new Database(service, frames);

        Assert.False(await database.UpdateAtPathWithQuery(DatabaseStorageType.Public, "a", new DatabaseUpdateQuery(1, null)));
        Assert.Empty(service.Writes);
        Assert.Equal(["error: not initialized"], log.All);
    }

    [Fact]
    public async Task Initialise_sets_the_user_id_function_once()
    {
        var database = new Database(service, frames);
        Assert.Equal(RemoteDependencyStatus.UnavailableOther, database.DependencyStatus);

        Assert.True(await FramePump.Run(frames, database.Initialize(static () => "u1")));
        Assert.Equal("u1", Database.GetUserIdFunc!());
        Assert.Equal(RemoteDependencyStatus.Available, database.DependencyStatus);

        Assert.False(await database.Initialize(static () => "u2"));
        Assert.Equal("u1", Database.GetUserIdFunc!());
        Assert.Equal(["warning: already initialized"], log.All);
    }

    [Fact]
    public async Task Unavailable_service_fails_initialising()
    {
        service.Status = RemoteDependencyStatus.UnavailableDisabled;
        var database = new Database(service, frames);

        Assert.False(await FramePump.Run(frames, database.Initialize(static () => "u1")));
        Assert.False(database.HasInitialized());
        Assert.Equal(["error: dependency status is unavailable"], log.All);
    }

    [Theory]
    [InlineData(DatabaseStorageType.User, "clearData/5", "user/u1/clearData/5")]
    [InlineData(DatabaseStorageType.Public, "/x", "/x")]
    [InlineData(DatabaseStorageType.Settings, "s", "settings/s")]
    public async Task Query_value_or_JSON_is_written_at_the_typed_path(DatabaseStorageType type, string path, string written)
    {
        service.AnswerLater = true;
        var database = new Database(service, frames);
        await FramePump.Run(frames, database.Initialize(static () => "u1"));

        Assert.True(await FramePump.Run(frames, database.UpdateAtPathWithQuery(type, path, new DatabaseUpdateQuery(42, "\"ignored\""))));
        Assert.True(await FramePump.Run(frames, database.UpdateAtPathWithQuery(type, path, new DatabaseUpdateQuery(null, "\"json\""))));

        Assert.Equal([(written, "42"), (written, "\"json\"")], service.Writes);
    }

    [Fact]
    public async Task Empty_query_is_an_error()
    {
        var database = new Database(service, frames);
        await FramePump.Run(frames, database.Initialize(static () => "u1"));

        Assert.False(await database.UpdateAtPathWithQuery(DatabaseStorageType.Public, "a", new DatabaseUpdateQuery(null, null)));
        Assert.Empty(service.Writes);
        Assert.Single(log.Errors);
    }

    public static TheoryData<Exception, string> Failures => new()
    {
        { new RemoteServiceException("write to public/a answered 401: Permission denied"), "error: write to public/a answered 401: Permission denied" },
        { new IOException("disk full"), "error: disk full" },
        { new TaskCanceledException(), "error: cancelled" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_write_is_a_false_result_and_a_log_line(Exception failure, string line)
    {
        service.AnswerLater = true;
        var database = new Database(service, frames);
        await FramePump.Run(frames, database.Initialize(static () => "u1"));
        service.Failure = failure;

        Assert.False(await FramePump.Run(frames, database.UpdateAtPathWithQuery(DatabaseStorageType.Public, "a", new DatabaseUpdateQuery(1, null))));
        Assert.Equal([line], log.All);
    }
}
