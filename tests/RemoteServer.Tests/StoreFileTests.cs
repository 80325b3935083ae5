/*
 * Tests what happens to the store's files around a start and a stop. Damaged stores and the import
 * of an old JSON store use a separate server process, because exit code, error output and console
 * lines matter there. File permissions are checked on a server running in process, which
 * WriteRealStore also uses to produce a genuine database to damage. Tokens for imported users are
 * signed by the test itself with the secret it wrote beside the old store.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Cubeway.RemoteServer.Tests.Support;
using Cubeway.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer.Tests;

/// <summary>The store as a file on disk: what the server does with damaged, old and fresh stores, and who may read them.</summary>
public sealed class StoreFileTests : IDisposable
{
    /// <summary>
    /// Mode 0600: read and write for the owner, nothing for group or others.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TemporaryDirectory folder = new();

    private string StorePath => folder["store.json"];

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The entries with spaces and no JSON syntax name a case in WriteDamaged; the others are
    /// written to the file literally.
    /// </summary>
    public static TheoryData<string> DamagedForms => new()
    {
        "[]",
        "null",
        "\"text\"",
        "17",
        "{\"users\":{",
        "{\"users\":[]}",
        "{\"refreshTokens\":{\"0a1b\":5}}",
        "{\"kept\":\"something that is not a store\"}",
        "binary garbage",
        "database cut in half",
        "database with a page of garbage",
        "another program's database",
    };

    [Theory]
    [MemberData(nameof(DamagedForms))]
    public async Task A_damaged_store_stops_the_server_with_one_line_and_is_left_as_it_was(string form)
    {
        await WriteDamaged(form);
        // The content and the file list are captured before the start, so the checks below catch a
        // rewritten store as well as a backup or log left behind.
        var before = File.ReadAllBytes(StorePath);
        var filesBefore = folder.Files();

        var (exitCode, standardError, _) = await ServerProcess.RunToExit(StorePath);

        // Exit code 2 together with a single error line that names the store, so a stack trace
        // would fail the test.
        Assert.Equal(2, exitCode);
        var line = Assert.Single(standardError);
        Assert.Contains(StorePath, line, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(filesBefore, folder.Files());
    }

    [Fact]
    public async Task An_old_JSON_store_is_imported_once_and_kept_beside_the_new_one()
    {
        var secret = RandomNumberGenerator.GetBytes(32);
        const string refreshToken = "old-refresh-token";
        // The cast keeps the low 8 bits, so the bytes wrap: 37 * 7 = 259 becomes 3. The result is
        // a long Base64 text that must survive the import unchanged.
        var userFile = Convert.ToBase64String(Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray());
        // The old layout has three parts: users by id, refresh tokens keyed by the lowercase hex
        // SHA-256 of the token with the user's id as value, and the tree of values.
        var old = new JsonObject
        {
            ["users"] = new JsonObject { ["u1"] = new JsonObject(), ["u2"] = new JsonObject() },
            ["refreshTokens"] = new JsonObject { [Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)))] = "u1" },
            ["values"] = new JsonObject
            {
                ["user"] = new JsonObject
                {
                    ["u1"] = new JsonObject
                    {
                        ["clearData"] = new JsonObject { ["1798002000"] = userFile },
                        ["stats"] = new JsonObject { ["level"] = new JsonObject { ["id"] = "L-1", ["n"] = 3 } },
                    },
                    ["u2"] = new JsonObject { ["name"] = "a+b/c" },
                },
            },
        };
        // The exact bytes are kept for comparison with the backup, which must be the old file
        // itself and not a rewritten version of it.
        var oldBytes = Encoding.UTF8.GetBytes(old.ToJsonString(new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));
        File.WriteAllBytes(StorePath, oldBytes);
        File.WriteAllText(StorePath + ".secret", Convert.ToBase64String(secret));
        // No sign-up takes place, so this token is accepted only if the server goes on using the
        // secret from the ".secret" file.
        var idToken = new TokenSigner(secret, TimeProvider.System).Issue("u1");

        using (var server = await ServerProcess.Start(StorePath))
        using (var client = new ServerClient(server.Address))
        {
            Assert.Contains(server.Output, line => line.Contains("imported", StringComparison.Ordinal) && line.Contains(StorePath, StringComparison.Ordinal));
            Assert.Equal("\"" + userFile + "\"", (await client.Get("user/u1/clearData/1798002000", idToken)).Body);
            Assert.Equal("{\"level\":{\"id\":\"L-1\",\"n\":3}}", (await client.Get("user/u1/stats", idToken)).Body);
            // The client sends the plain token while the old store held only its hash, so this
            // works only if the hashes were imported with their users.
            var (status, refreshed) = await client.Refresh(refreshToken);
            Assert.Equal((HttpStatusCode.OK, "u1"), (status, refreshed?.UserId));
            Assert.Equal(0, await server.Stop());
        }

        var backups = Directory.GetFiles(folder.Path, "store.json.*.json");
        var backup = Assert.Single(backups);
        Assert.Equal(oldBytes, File.ReadAllBytes(backup));
        // A SQLite database starts with this 16-byte header, so the file at the old path is now
        // the new format.
        Assert.Equal("SQLite format 3\0", Encoding.ASCII.GetString(File.ReadAllBytes(StorePath), 0, 16));

        // The second start opens the database: no second import, and what the first one brought is still there.
        using (var again = await ServerProcess.Start(StorePath))
        using (var client = new ServerClient(again.Address))
        {
            Assert.DoesNotContain(again.Output, line => line.Contains("imported", StringComparison.Ordinal));
            var u2Token = new TokenSigner(secret, TimeProvider.System).Issue("u2");
            Assert.Equal("{\"name\":\"a+b/c\"}", (await client.Get("user/u2", u2Token)).Body);
            Assert.Equal(0, await again.Stop());
        }

        // The same single backup as before: the second start neither added one nor renamed it.
        Assert.Equal([backup], Directory.GetFiles(folder.Path, "store.json.*.json"));
        if (!OperatingSystem.IsWindows())
        {
            // The backup holds users' data too. The test wrote the old file without setting a
            // mode, so the restriction has to come from the server.
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(backup));
        }
    }

    [Fact]
    public async Task Every_file_of_the_store_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var app = await StartInProcess();
        using (var client = new ServerClient(new Uri(app.Urls.First())))
        {
            var account = await client.SignUp();
            Assert.Equal(HttpStatusCode.OK, (await client.Put("user/" + account.UserId + "/a", account.IdToken, "\"x\"")).Status);

            // While it runs, the write-ahead log and its index sit beside the store and hold the same data.
            foreach (var file in folder.Files())
            {
                // The file name is part of both tuples only so that a failure shows which file has
                // the wrong mode.
                Assert.Equal((file, OwnerOnly), (file, File.GetUnixFileMode(folder[file])));
            }
        }

        await app.StopAsync();
        await app.DisposeAsync();
        // A clean stop folds the log back into the store and removes the side files.
        Assert.Equal(["store.json"], folder.Files());
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(StorePath));
    }

    private async Task<WebApplication> StartInProcess()
    {
        var app = RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", StorePath]);
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Leaves a file at StorePath that the server must refuse, with no server running on it any
    /// more.
    /// </summary>
    private async Task WriteDamaged(string form)
    {
        switch (form)
        {
            case "binary garbage":
                // A fixed formula instead of random bytes, so each run sees the same 5000: 0, 131,
                // 11 and so on.
                File.WriteAllBytes(StorePath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 251))]);
                break;
            case "database cut in half":
            case "database with a page of garbage":
                await WriteRealStore();
                using (var stream = new FileStream(StorePath, FileMode.Open))
                {
                    if (form == "database cut in half")
                    {
                        stream.SetLength(stream.Length / 2);
                    }
                    else
                    {
                        // Overwrites bytes 4096 to 8191. The start of the file, with the SQLite
                        // header, stays intact, so a check of the header alone would not notice
                        // the damage.
                        stream.Position = 4096;
                        stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                    }
                }

                break;
            case "another program's database":
                // A valid SQLite file with a foreign table. Pooling is off so that disposing the
                // connection really closes the file before the server opens it.
                using (var connection = new SqliteConnection("Data Source=" + StorePath + ";Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('theirs');";
                    command.ExecuteNonQuery();
                }

                break;
            default:
                File.WriteAllText(StorePath, form);
                break;
        }
    }

    private async Task WriteRealStore()
    {
        var app = await StartInProcess();
        using (var client = new ServerClient(new Uri(app.Urls.First())))
        {
            // Twenty values of 3000 characters make the file far larger than 8192 bytes, so both
            // kinds of damage fall within real content.
            for (var i = 0; i < 20; i++)
            {
                var account = await client.SignUp();
                Assert.Equal(HttpStatusCode.OK, (await client.Put("user/" + account.UserId + "/clearData/1", account.IdToken, "\"" + new string('A', 3000) + "\"")).Status);
            }
        }

        // The server is stopped before the caller damages the file, so the data is in the store
        // itself and not in a log beside it.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
