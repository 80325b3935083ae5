/*
 * Checks signing in, play statistics and the upload of the user file, with UserAuth running over
 * an embedded, a scripted or a REST remote service. The data path and the installed databases are
 * process-wide, so InitializeAsync points them at a temporary directory before each test and
 * DisposeAsync puts the defaults back. A new UserAuth over the same directory plays the part of
 * the next run.
 */
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

namespace Cubeway.UseCase.Tests.Storage;

public sealed class UserAuthTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1798002000);

    private readonly TemporaryDirectory directory = new();
    private readonly FakeFrameProvider frames = new();
    private readonly LogCapture log = new();
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;

    public Task InitializeAsync()
    {
        ApplicationPaths.OverridePersistentDataPath(directory.Path);
        // Both databases are given paths inside the temporary directory, so saving statistics
        // writes the user file that the tests below look for.
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper([directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([directory["user"]], MemoryDatabaseInstaller.Type.User));
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // The installed databases and the path override go first, so nothing process-wide still
        // points into the directory when it is disposed.
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        Database.GetUserIdFunc = savedUserIdFunc;
        log.Dispose();
        directory.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task First_run_signs_in_anonymously_and_the_next_run_signs_in_automatically()
    {
        var first = NewUserAuth(new EmbeddedRemoteService(directory.Path));
        var userId = await FramePump.Run(frames, first.SignIn());

        Assert.False(string.IsNullOrEmpty(userId));
        Assert.Equal(userId, first.GetUserId());

        // The second run gets its own service and UserAuth and shares the directory with the
        // first, so the same id shows that the account was kept there. The log tells the two ways
        // of signing in apart.
        var next = NewUserAuth(new EmbeddedRemoteService(directory.Path));
        Assert.Equal(userId, await FramePump.Run(frames, next.SignIn()));
        Assert.Equal(["info: SignInAnonymously: " + userId, "info: AutoSignIn: " + userId], log.All);
    }

    [Fact]
    public async Task Without_a_user_the_id_is_empty()
    {
        var service = new ScriptedRemoteService();
        var userAuth = NewUserAuth(service);
        // Start-up is waited out before the failure is set, so the failure hits the sign-in and
        // not the initialising of Auth.
        await FramePump.Run(frames, FrameWaitForInitialised(userAuth));
        service.Failure = new RemoteServiceException("sign-up answered 503");

        Assert.Null(await FramePump.Run(frames, userAuth.SignIn()));
        // A missing user shows in two ways: SignIn gives null, while GetUserId gives an empty
        // string. Statistics can still be fetched and carry that empty id.
        Assert.Equal(string.Empty, userAuth.GetUserId());
        Assert.True(userAuth.GetPlayStatistics(out var statistics));
        Assert.Equal(string.Empty, statistics.UserId);
    }

    [Fact]
    public async Task Play_statistics_are_fresh_until_saved_and_kept_per_user()
    {
        var userAuth = NewUserAuth(new EmbeddedRemoteService(directory.Path));
        var userId = await FramePump.Run(frames, userAuth.SignIn());

        Assert.True(userAuth.GetPlayStatistics(out var fresh));
        Assert.Equal((userId, string.Empty), (fresh.UserId, fresh.LastPlayedLevelId));
        // Fetching statistics that were never saved must not create the user file; only the save
        // further down does.
        Assert.False(File.Exists(directory["user"]));

        fresh.LastPlayedLevelId = "L-3";
        Assert.True(userAuth.SavePlayStatistics(fresh));

        Assert.True(userAuth.GetPlayStatistics(out var stored));
        Assert.Equal((userId, "L-3"), (stored.UserId, stored.LastPlayedLevelId));
        Assert.True(File.Exists(directory["user"]));
    }

    [Fact]
    public async Task Map_entry_upload_stores_the_user_file_as_Base64_under_the_user_s_path_on_the_server()
    {
        var clientClock = new FakeTimeProvider(Start);
        // Client and server have separate fake clocks set to the same start. Neither is advanced,
        // so the upload's key is the start itself, 1798002000.
        await using var server = await StandInServer.Start(directory["server/store.json"], new FakeTimeProvider(Start));
        using var client = new RestRemoteService(server.Settings(), clientClock, directory["remote-session.json"]);
        var userAuth = NewUserAuth(client);
        var userId = await FramePump.Run(frames, userAuth.SignIn());
        Assert.NotNull(userId);
        // Statistics are saved before the upload so that the user file exists and has content to
        // send.
        userAuth.GetPlayStatistics(out var statistics);
        statistics.LastPlayedLevelId = "L-9";
        userAuth.SavePlayStatistics(statistics);

        var storage = new NetworkStorage(
            new Database(client, frames),
            clientClock,
            static () => MemoryDatabaseInstaller.UserHelper.GetRawData(),
            () => userAuth.Auth.GetUserId());
        Assert.True(await FramePump.Run(frames, storage.Initialize()));
        Assert.True(await FramePump.Run(frames, storage.SaveUserData()));

        var stored = server.ReadStore()["values"]!["user"]![userId]!["clearData"]!["1798002000"]!;
        // The server's store is compared with the bytes on disk, not with what GetRawData
        // returned, so the whole way from file to server is covered.
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(directory["user"])), stored.GetValue<string>());
        // Read back through the client the value is raw JSON, hence the quotes around the Base64
        // text.
        Assert.Equal("\"" + stored.GetValue<string>() + "\"", await client.GetRawJsonValueAsync("user/" + userId + "/clearData/1798002000"));
    }

    private Task FrameWaitForInitialised(UserAuth userAuth) => Zerin.Tasks.FrameWait.Until(userAuth.Auth.HasInitialized, frames);

    /// <summary>
    /// Each call makes a new Auth and repository but passes the shared frame provider, so the one
    /// pump can drive any UserAuth made here.
    /// </summary>
    private UserAuth NewUserAuth(IRemoteService service) =>
        new(new Auth(service, frames), frames, new PlayStatisticsRepository());
}
