/*
 * Checks that a write answered with OK is still there after the server process is killed under
 * load. Fifty accounts write in parallel through one shared client, and every acknowledged value
 * goes into a dictionary that later serves as the expected content. The callback passed to Write
 * counts acknowledgements and releases a waiting killer task halfway. A second process then opens
 * the same store, all recorded values are read back, and each account resumes at the index where
 * its first run stopped.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Cubeway.RemoteServer.Tests.Support;
using Cubeway.Tests.Support;
using Xunit.Abstractions;

namespace Cubeway.RemoteServer.Tests;

/// <summary>Many players writing at once against the server process on loopback, which is killed with SIGKILL halfway and started again.</summary>
public sealed class LoadTests(ITestOutputHelper output) : IDisposable
{
    private const int Clients = 50;
    private const int WritesEach = 200;
    /// <summary>
    /// Half of all writes: 50 * 200 / 2 = 5000, so the kill lands while the accounts are still
    /// writing.
    /// </summary>
    private const int KillAfter = Clients * WritesEach / 2;

    private readonly TemporaryDirectory folder = new();

    private string StorePath => folder["store.json"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_under_load_and_the_server_goes_on_after_a_restart()
    {
        using var server = await ServerProcess.Start(StorePath);
        using var client = new ServerClient(server.Address);
        var accounts = await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => client.SignUp()));
        var acknowledged = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        var count = 0;
        // Continuations run asynchronously so that the killer does not run inside the callback of
        // the writer that completes this source.
        var killing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var killer = Task.Run(async () =>
        {
            await killing.Task;
            await server.Kill();
        });
        var clock = Stopwatch.StartNew();

        // Each client writes its values one after the other, as a player's game does, until the server goes away.
        var firstUnacknowledged = await Task.WhenAll(accounts.Select(account => Write(client, account, 0, acknowledged, () =>
        {
            // Interlocked.Increment hands each caller a different number, so exactly one writer
            // sees 5000 and triggers the kill.
            if (Interlocked.Increment(ref count) == KillAfter)
            {
                killing.TrySetResult();
            }
        })));
        var underLoad = clock.Elapsed;
        // If the writers all stopped before 5000 acknowledgements, nothing has released the killer
        // yet and awaiting it would hang. After a normal kill this call does nothing.
        killing.TrySetResult();
        await killer;
        var beforeKill = acknowledged.Count;
        Assert.True(acknowledged.Count >= KillAfter, "only " + acknowledged.Count + " writes were acknowledged before the server stopped");

        // A killed process may leave its write-ahead log and index beside the store, so those two
        // are allowed; any other file counts as stranded.
        var remaining = folder.Files().Except(["store.json", "store.json-wal", "store.json-shm"], StringComparer.Ordinal).ToArray();
        Assert.Empty(remaining);

        clock.Restart();
        using var restarted = await ServerProcess.Start(StorePath);
        // The restarted process has its own address, so the shared client must be redirected
        // before the first read.
        client.Address = restarted.Address;
        var restart = clock.Elapsed;
        var missing = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(acknowledged, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (write, _) =>
        {
            // Keys look like "user/<id>/load/<n>", so element 1 of the split is the account's id.
            var userId = write.Key.Split('/')[1];
            var account = accounts.First(a => a.UserId == userId);
            if ((await client.Get(write.Key, account.IdToken)).Body != write.Value)
            {
                missing.Add(write.Key);
            }
        });
        Assert.Empty(missing);

        clock.Restart();
        // WhenAll keeps the order of its tasks, so index i belongs to account i. A write stored
        // but not acknowledged before the kill is simply repeated with the same path and value.
        await Task.WhenAll(accounts.Select((account, i) => Write(client, account, firstUnacknowledged[i], acknowledged, () => { })));
        var rest = clock.Elapsed;
        Assert.Equal(Clients * WritesEach, acknowledged.Count);
        foreach (var account in accounts)
        {
            var all = JsonNode.Parse((await client.Get("user/" + account.UserId + "/load", account.IdToken)).Body)!.AsObject();
            Assert.Equal(WritesEach, all.Count);
        }

        Assert.Equal(0, await restarted.Stop());
        Assert.Equal(["store.json"], folder.Files());
        output.WriteLine(FormattableString.Invariant(
            $"{Clients} clients: {beforeKill} writes acknowledged in {underLoad.TotalSeconds:F2} s before the kill ({beforeKill / underLoad.TotalSeconds:F0} a second), restart {restart.TotalMilliseconds:F0} ms, every acknowledged write found, the rest of the {Clients * WritesEach} written in {rest.TotalSeconds:F2} s"));
    }

    /// <summary>Writes the account's values from <paramref name="from"/> on; the index of the first one not acknowledged.</summary>
    private static async Task<int> Write(ServerClient client, ServerClient.Account account, int from, ConcurrentDictionary<string, string> acknowledged, Action written)
    {
        for (var n = from; n < WritesEach; n++)
        {
            var path = "user/" + account.UserId + "/load/" + n;
            var value = "\"" + account.UserId + "-" + n + "-" + new string('v', 200) + "\"";
            try
            {
                var (status, _) = await client.Put(path, account.IdToken, value);
                if (status != HttpStatusCode.OK)
                {
                    return n;
                }
            }
            catch (HttpRequestException)
            {
                return n;
            }

            // The value is recorded before the callback counts it, so the dictionary holds at
            // least 5000 entries by the time the kill is triggered.
            acknowledged[path] = value;
            written();
        }

        return WritesEach;
    }
}
