/*
 * Runs the server in process with its store on a small mounted disk, to see how it behaves when
 * writing fails. One test fills the disk between requests and frees it again; the other remounts
 * it read-only between two starts. Both first let the server work normally, so an existing store
 * is what meets the failure.
 */
using System.Net;
using Cubeway.RemoteServer.Tests.Support;
using Microsoft.AspNetCore.Builder;

namespace Cubeway.RemoteServer.Tests;

/// <summary>The store on a real disk of its own that fills up or cannot be written at all.</summary>
public sealed class SmallDiskTests
{
    [SmallDiskFact]
    public async Task A_refresh_that_cannot_be_written_keeps_the_old_token_and_nothing_else_breaks()
    {
        using var disk = SmallDisk.Mount(4);
        var app = RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", disk["store.json"]]);
        await app.StartAsync();
        try
        {
            using var client = new ServerClient(new Uri(app.Urls.First()));
            var account = await client.SignUp();
            var path = "user/" + account.UserId + "/clearData/1";
            Assert.Equal(HttpStatusCode.OK, (await client.Put(path, account.IdToken, "\"before\"")).Status);

            // From here both kinds of write must fail with a 500 answer, while the server keeps
            // running and still reads the earlier value.
            disk.FillUp();
            var (refreshStatus, _) = await client.Refresh(account.RefreshToken);
            var (writeStatus, _) = await client.Put(path, account.IdToken, "\"" + new string('x', 20000) + "\"");

            Assert.Equal((HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError), (refreshStatus, writeStatus));
            Assert.Equal("\"before\"", (await client.Get(path, account.IdToken)).Body);

            disk.Free();
            // Uses the same refresh token as the failed attempt. Since a token is good for one
            // exchange, success here shows the failure did not use it up.
            var (status, refreshed) = await client.Refresh(account.RefreshToken);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(HttpStatusCode.OK, (await client.Put(path, refreshed!.IdToken, "\"after\"")).Status);
            await client.SignUp();
            Assert.Equal("\"after\"", (await client.Get(path, refreshed.IdToken)).Body);
        }
        finally
        {
            // Runs before the disk is disposed at the end of the method, so the store's files are
            // closed by then.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [SmallDiskFact]
    public async Task A_store_on_a_read_only_disk_stops_the_start_with_a_message_that_names_it()
    {
        using var disk = SmallDisk.Mount(4);
        var app = RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", disk["store.json"]]);
        // This first run creates the store while the disk is still writable.
        await app.StartAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        disk.MakeReadOnly();

        // The refusal must come from Build itself, before the server starts to listen.
        var refused = Assert.Throws<StoreException>(() => RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", disk["store.json"]]));

        Assert.StartsWith("the store " + disk["store.json"] + " cannot be written", refused.Message, StringComparison.Ordinal);
    }
}
