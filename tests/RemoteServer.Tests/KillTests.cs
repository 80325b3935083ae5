using System.Net;
using Cubeway.RemoteServer.Tests.Support;
using Cubeway.Tests.Support;

namespace Cubeway.RemoteServer.Tests;

/// <summary>SIGKILL at the worst moment of a write: whatever the server was making on disk must not outlive a restart.</summary>
public sealed class KillTests : IDisposable
{
    private const int Writes = 40;

    private readonly TemporaryDirectory folder = new();

    private string StorePath => folder["store.json"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_kill_while_a_write_is_on_disk_leaves_only_the_store_after_a_restart()
    {
        using (var server = await ServerProcess.Start(StorePath))
        using (var client = new ServerClient(server.Address))
        {
            var account = await client.SignUp();
            var path = "user/" + account.UserId + "/clearData/";
            var big = "\"" + new string('B', 2_000_000) + "\"";
            Assert.Equal(HttpStatusCode.OK, (await client.Put(path + "0", account.IdToken, big)).Status);

            // The moment the server makes a new file while writing is the moment a crash would strand it.
            var known = folder.Files().ToHashSet(StringComparer.Ordinal);
            var created = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watcher = new FileSystemWatcher(folder.Path) { EnableRaisingEvents = true };
            watcher.Created += (_, e) =>
            {
                if (!known.Contains(e.Name!))
                {
                    server.Kill().Wait();
                    created.TrySetResult();
                }
            };
            for (var n = 1; n <= Writes && !created.Task.IsCompleted; n++)
            {
                try
                {
                    await client.Put(path + n, account.IdToken, big);
                }
                catch (HttpRequestException)
                {
                }
            }

            if (!created.Task.IsCompleted)
            {
                // The server made no file of its own while writing: kill it with a write on its way instead.
                var inFlight = client.Put(path + "last", account.IdToken, big);
                await Task.Delay(5);
                await server.Kill();
                try
                {
                    await inFlight;
                }
                catch (HttpRequestException)
                {
                }
            }
        }

        using (var restarted = await ServerProcess.Start(StorePath))
        {
            Assert.Equal(0, await restarted.Stop());
        }

        Assert.Equal(["store.json"], folder.Files());
    }
}
