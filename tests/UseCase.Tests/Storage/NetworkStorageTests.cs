/*
 * Checks when NetworkStorage sends the user file to the remote database, and what it sends, using
 * a scripted service and fake time. FramePump drives the tasks that need frames, and the clock
 * moves only when a test advances it. Most tests get their storage from Initialised; those about
 * the start-up order or a failing file build it themselves.
 */
using Cubeway.Tests.Support;
using Game.UseCase;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

namespace Cubeway.UseCase.Tests.Storage;

public sealed class NetworkStorageTests : IDisposable
{
    private static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1798002000);

    private readonly FakeFrameProvider frames = new();
    private readonly FakeTimeProvider clock = new(Start);
    private readonly ScriptedRemoteService service = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// This function is static and so shared by the whole process; it is kept before the test body
    /// runs and put back in Dispose, so that later tests find it unchanged.
    /// </summary>
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;
    private byte[] userFile = [1, 2, 3, 250];

    public void Dispose()
    {
        log.Dispose();
        Database.GetUserIdFunc = savedUserIdFunc;
    }

    [Fact]
    public async Task Upload_happens_at_most_once_an_hour()
    {
        var storage = await Initialised();

        Assert.True(await Upload(storage));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.False(await Upload(storage));
        // 60 + 3539 gives 3599 seconds since the upload, one short of the hour. The refusals must
        // not restart the hour, because one more second has to be enough.
        clock.Advance(TimeSpan.FromSeconds(3600 - 60 - 1));
        Assert.False(await Upload(storage));
        clock.Advance(TimeSpan.FromSeconds(1));
        userFile = [9];
        Assert.True(await Upload(storage));

        // Each path ends in the Unix time of its upload, 1798002000 + 3600 = 1798005600 for the
        // second. The body is the file's Base64 text as a JSON string, so the bytes 1, 2, 3, 250
        // become AQID+g== in quotes.
        Assert.Equal(
            [
                ("user/player-1/clearData/1798002000", "\"AQID+g==\""),
                ("user/player-1/clearData/1798005600", "\"CQ==\""),
            ],
            service.Writes);
        Assert.Equal(1798005600, storage.LastTimestamp);
    }

    [Fact]
    public async Task Failed_upload_keeps_the_last_time_so_the_next_call_retries()
    {
        var storage = await Initialised();
        service.Failure = new RemoteServiceException("write to user/player-1/clearData/1798002000 answered 500");

        Assert.False(await Upload(storage));
        // Had the failed attempt set the time, the retry five seconds later would be refused as
        // too early.
        Assert.Equal(0, storage.LastTimestamp);

        service.Failure = null;
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.True(await Upload(storage));

        Assert.Equal([("user/player-1/clearData/1798002005", "\"AQID+g==\"")], service.Writes);
        Assert.Equal(1798002005, storage.LastTimestamp);
        Assert.Single(log.Errors);
    }

    [Fact]
    public async Task Upload_before_initialising_is_refused_and_retried_later()
    {
        var storage = new NetworkStorage(new Database(service, frames), clock, () => userFile, static () => "player-1");

        // Awaited without the frame pump, since the refusal has to come back without any frame
        // being run.
        Assert.False(await storage.SaveUserData());
        await FramePump.Run(frames, storage.Initialize());
        Assert.True(await Upload(storage));
        Assert.Equal(["error: not initialized"], log.All);
    }

    [Fact]
    public async Task Second_upload_while_the_first_is_on_its_way_sends_nothing()
    {
        service.AnswerLater = true;
        var storage = await Initialised();

        // Both calls start before either is awaited, so the second meets an upload that has not
        // yet been seen to finish.
        var first = storage.SaveUserData();
        var second = storage.SaveUserData();

        Assert.False(await second);
        Assert.True(await FramePump.Run(frames, first));
        Assert.Single(service.Writes);
    }

    [Fact]
    public async Task Unreadable_user_file_fails_the_upload_task()
    {
        var storage = new NetworkStorage(new Database(service, frames), clock, static () => throw new FileNotFoundException("user"), static () => "player-1");
        await FramePump.Run(frames, storage.Initialize());

        // The exception comes out through the task, unlike a service failure, which is logged and
        // gives false.
        await Assert.ThrowsAsync<FileNotFoundException>(() => storage.SaveUserData());
        Assert.Empty(service.Writes);
        Assert.Equal(0, storage.LastTimestamp);
    }

    private async Task<NetworkStorage> Initialised()
    {
        // The lambda reads the field when it is called, so bytes a test assigns later are the ones
        // sent.
        var storage = new NetworkStorage(new Database(service, frames), clock, () => userFile, static () => "player-1");
        Assert.True(await FramePump.Run(frames, storage.Initialize()));
        return storage;
    }

    private Task<bool> Upload(NetworkStorage storage) => FramePump.Run(frames, storage.SaveUserData());
}
