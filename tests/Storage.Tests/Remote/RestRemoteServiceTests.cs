using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

/// <summary>
/// xUnit builds a new instance for every test, so the folder, clocks, log and server start fresh
/// each time.
/// </summary>
public sealed class RestRemoteServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Client and server clocks both begin here and stand still until advanced, so a token cannot
    /// expire in the middle of a test by itself.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 5, 0, 0, TimeSpan.Zero);

    private readonly TemporaryDirectory directory = new();
    private readonly FakeFrameProvider frames = new();
    private readonly FakeTimeProvider clientClock = new(Start);
    private readonly LogCapture log = new();
    private readonly List<RestRemoteService> services = [];
    /// <summary>
    /// The function is static and outlives the test, so its value is taken before a test can
    /// replace it and put back in DisposeAsync.
    /// </summary>
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private StandInServer server = null!;

    public async Task InitializeAsync() => server = await StandInServer.Start(directory["store.json"], new FakeTimeProvider(Start));

    /// <summary>
    /// Clients go before the server they talk to, and the folder goes last because the server's
    /// store and the session files live in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        services.ForEach(service => service.Dispose());
        await server.DisposeAsync();
        log.Dispose();
        Database.GetUserIdFunc = savedUserIdFunc;
        directory.Dispose();
    }

    [Fact]
    public async Task Anonymous_sign_in_gives_the_server_s_user_and_keeps_it_for_the_next_run()
    {
        var auth = new Auth(Client("session.json"), frames);
        await FramePump.Run(frames, auth.Initialize());

        var user = await FramePump.Run(frames, auth.SignInAnonymously());

        Assert.NotNull(user);
        Assert.Equal(user.UserId, auth.GetUserId());
        var store = server.ReadStore();
        Assert.NotNull(store["users"]![user.UserId]);
        // A second client on the same file plays the next run. It has made no request, so its user
        // can only come from disk.
        Assert.Equal(user, Client("session.json").CurrentUser);
    }

    [Fact]
    public async Task Own_path_is_written_and_read_back()
    {
        var client = Client();
        var user = await client.SignInAnonymouslyAsync();

        // The raw call takes JSON text, so a string value has to bring its own quotes, whereas
        // SetValueAsync serialises the object itself.
        await client.SetRawJsonValueAsync("user/" + user.UserId + "/clearData/10", "\"AAEC\"");
        await client.SetValueAsync("user/" + user.UserId + "/stats", new { Level = "L1" });

        Assert.Equal("\"AAEC\"", await client.GetRawJsonValueAsync("user/" + user.UserId + "/clearData/10"));
        Assert.Equal("{\"Level\":\"L1\"}", await client.GetRawJsonValueAsync("user/" + user.UserId + "/stats"));
        Assert.Null(await client.GetRawJsonValueAsync("user/" + user.UserId + "/missing"));
    }

    [Fact]
    public async Task Upload_of_bytes_stores_exactly_their_Base64_text()
    {
        // The cast keeps the low eight bits, so i = 9 gives 279 - 256 = 23. As 31 is odd, the
        // first 256 items cover every byte value. The length, 1000, is not a multiple of 3, so the
        // Base64 text also needs padding.
        var bytes = Enumerable.Range(0, 1000).Select(i => (byte)(i * 31)).ToArray();
        var client = Client();
        var user = await client.SignInAnonymouslyAsync();
        var database = new Database(client, frames);
        await FramePump.Run(frames, database.Initialize(() => user.UserId));

        var written = await FramePump.Run(
            frames,
            database.UpdateAtPathWithQuery(DatabaseStorageType.User, "clearData/1798002000", DatabaseUpdateQuery.CreateBySerializableObject(bytes)));

        Assert.True(written);
        // Reads the server's own export instead of asking the client, so a mistake made alike in
        // writing and reading cannot hide.
        var stored = server.ReadStore()["values"]!["user"]![user.UserId]!["clearData"]!["1798002000"]!;
        Assert.Equal(Convert.ToBase64String(bytes), stored.GetValue<string>());
    }

    [Fact]
    public async Task Write_to_another_user_s_path_is_refused_and_logged_without_tokens()
    {
        // Only this client gets a session file, because its refresh token is needed below to
        // search the log for it.
        var mallory = Client("mallory.json");
        var victim = Client();
        var victimUser = await victim.SignInAnonymouslyAsync();
        await victim.SetRawJsonValueAsync("user/" + victimUser.UserId + "/clearData/1", "\"mine\"");
        var malloryUser = await mallory.SignInAnonymouslyAsync();

        var refused = await Assert.ThrowsAsync<RemoteServiceException>(
            () => mallory.SetRawJsonValueAsync("user/" + victimUser.UserId + "/clearData/1", "\"stolen\""));
        Assert.Contains("401: Permission denied", refused.Message, StringComparison.Ordinal);
        await Assert.ThrowsAsync<RemoteServiceException>(() => mallory.GetRawJsonValueAsync("user/" + victimUser.UserId + "/clearData/1"));
        // The refusal is not limited to other users' folders: a path outside the user tree is
        // denied too.
        await Assert.ThrowsAsync<RemoteServiceException>(() => mallory.SetRawJsonValueAsync("public/x", "1"));

        // The database runs on one user's client but is told the other user's id, so its User path
        // points at the foreign data. At this level the refusal comes back as false, not as an
        // exception.
        var database = new Database(mallory, frames);
        await FramePump.Run(frames, database.Initialize(() => victimUser.UserId));
        Assert.False(await FramePump.Run(frames, database.UpdateAtPathWithQuery(DatabaseStorageType.User, "clearData/1", new DatabaseUpdateQuery(null, "\"stolen\""))));

        Assert.Equal("\"mine\"", await victim.GetRawJsonValueAsync("user/" + victimUser.UserId + "/clearData/1"));
        var refreshToken = JsonNode.Parse(File.ReadAllText(directory["mallory.json"]))!["RefreshToken"]!.GetValue<string>();
        // Without this check an empty log would pass the token search below without proving
        // anything.
        Assert.NotEmpty(log.Errors);
        Assert.All(log.All, line =>
        {
            Assert.DoesNotContain(refreshToken, line, StringComparison.Ordinal);
            Assert.DoesNotContain("auth=", line, StringComparison.Ordinal);
        });
        // Had both clients signed in as the same user, the paths above would not have been foreign
        // at all.
        Assert.NotEqual(malloryUser, victimUser);
    }

    [Fact]
    public async Task Expired_token_is_refreshed_before_the_write()
    {
        var client = Client("session.json");
        var user = await client.SignInAnonymouslyAsync();
        var firstRefreshToken = SessionRefreshToken("session.json");

        // The server must see the token as expired and the client must know to refresh it, so both
        // clocks move by the same amount.
        server.Clock.Advance(TimeSpan.FromHours(2));
        clientClock.Advance(TimeSpan.FromHours(2));
        await client.SetRawJsonValueAsync("user/" + user.UserId + "/clearData/2", "1");

        Assert.Equal("1", await client.GetRawJsonValueAsync("user/" + user.UserId + "/clearData/2"));
        // A refresh also replaces the refresh token, and the new one must reach the file or the
        // next run would start with a stale one.
        Assert.NotEqual(firstRefreshToken, SessionRefreshToken("session.json"));
        Assert.Equal(user, client.CurrentUser);
    }

    [Fact]
    public async Task A_refresh_token_the_server_no_longer_accepts_signs_in_anew_and_the_upload_goes_through()
    {
        var first = Client("session.json");
        var lostUser = await first.SignInAnonymouslyAsync();
        // Copy of the file from before the refresh; the write below makes the server replace the
        // token that it holds.
        var lostSession = File.ReadAllBytes(directory["session.json"]);
        server.Clock.Advance(TimeSpan.FromHours(2));
        clientClock.Advance(TimeSpan.FromHours(2));
        await first.SetRawJsonValueAsync("user/" + lostUser.UserId + "/a", "1");
        // The rotated token never reached the disk: the next start refreshes with one the server has let go.
        File.WriteAllBytes(directory["session.json"], lostSession);
        var client = Client("session.json");
        var auth = new Auth(client, frames);
        await FramePump.Run(frames, auth.Initialize());
        // The kept user is still reported here; that its token is no longer accepted comes out
        // only with the first upload.
        Assert.Equal(lostUser, await auth.AutoSignIn());
        var database = new Database(client, frames);
        // Passes the method and not its current result, because the user id changes when the
        // client signs in anew during an upload.
        await FramePump.Run(frames, database.Initialize(auth.GetUserId));

        var uploads = new List<bool>();
        // The first upload meets the rejected token, and the second shows that the new session
        // goes on working. The single bytes 1 and 2 are stored as "AQ==" and "Ag==".
        for (var i = 1; i <= 2; i++)
        {
            uploads.Add(await FramePump.Run(frames, database.UpdateAtPathWithQuery(
                DatabaseStorageType.User, "clearData/" + i, DatabaseUpdateQuery.CreateBySerializableObject(new byte[] { (byte)i }))));
        }

        Assert.Equal([true, true], uploads);
        var user = client.CurrentUser!;
        Assert.NotEqual(lostUser, user);
        Assert.Equal("\"AQ==\"", await client.GetRawJsonValueAsync("user/" + user.UserId + "/clearData/1"));
        Assert.Equal("\"Ag==\"", await client.GetRawJsonValueAsync("user/" + user.UserId + "/clearData/2"));
        Assert.Contains(log.All, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains("INVALID_REFRESH_TOKEN", StringComparison.Ordinal));
        Assert.Equal(user, Client("session.json").CurrentUser);
    }

    [Fact]
    public async Task A_sign_up_the_remote_never_answers_gives_up_after_the_sign_up_limit_not_the_request_timeout()
    {
        await using var silent = MisbehavingServer.NeverAnswering();
        // The request timeout is five minutes and the client clock is never advanced, so the 3 s
        // in the message can come only from a separate sign-up limit that runs on real time.
        var client = Track(new RestRemoteService(silent.Settings with { Timeout = TimeSpan.FromMinutes(5) }, clientClock, null));

        var error = await Assert.ThrowsAsync<RemoteServiceException>(client.SignInAnonymouslyAsync);

        Assert.Equal("sign-up timed out after 3 s", error.Message);
        // A sign-up that timed out is not sent again.
        Assert.Equal(1, silent.Requests);
    }

    [Fact]
    public async Task An_answer_larger_than_the_cap_is_refused_without_reading_it_all()
    {
        // 1 GiB, which the server sends in 16,384 chunks of 64 KiB if nobody stops it.
        await using var huge = MisbehavingServer.WithBodyOf(1L << 30);
        var client = Track(new RestRemoteService(huge.Settings, clientClock, null));

        var error = await Assert.ThrowsAsync<RemoteServiceException>(client.SignInAnonymouslyAsync);

        Assert.Contains("larger than", error.Message, StringComparison.Ordinal);
        // The server counts what it wrote to the socket, not what the client read, so 16 MiB are
        // allowed on top of the cap for data sitting in buffers.
        Assert.InRange(huge.BytesSent, 0, RestRemoteService.MaxAnswerBytes + (16L << 20));
    }

    [Theory]
    [InlineData("HTTP/1.1 200 \u001b[31mOK\u0000\u0007 done")]
    [InlineData("\u001b]0;title\u0007HTTP/1.1 200 OK")]
    [InlineData("HTTP/1.1 200 \u202enoitces\u2028next line")]
    public async Task A_junk_status_line_is_logged_as_printable_text_only(string statusLine)
    {
        // Encoded as UTF-8, so the characters beyond ASCII in the last case reach the client as
        // several bytes each.
        await using var junk = MisbehavingServer.WithStatusLine(System.Text.Encoding.UTF8.GetBytes(statusLine));
        var client = Track(new RestRemoteService(junk.Settings, clientClock, null));
        var auth = new Auth(client, frames);
        await FramePump.Run(frames, auth.Initialize());

        Assert.Null(await FramePump.Run(frames, auth.SignInAnonymously()));

        var line = Assert.Single(log.Errors);
        // The range is 0x20 to 0x7E, so escape (0x1B), line breaks and everything beyond ASCII
        // fail, and the message names the character by its code.
        Assert.All(line, c => Assert.True(c is >= ' ' and <= '~', "a character U+" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + " reached the log: " + line));
    }

    [Fact]
    public async Task Writes_that_find_the_token_expired_together_share_one_refresh()
    {
        var client = Client();
        var user = await client.SignInAnonymouslyAsync();
        server.Clock.Advance(TimeSpan.FromHours(2));
        clientClock.Advance(TimeSpan.FromHours(2));

        // WhenAll starts all four writes before any is awaited, so they meet the expired token
        // together. Sharing is checked by its effect: all four values must end up under the same
        // user.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(i => client.SetRawJsonValueAsync("user/" + user.UserId + "/w/" + i, "1")));

        Assert.Equal("{\"0\":1,\"1\":1,\"2\":1,\"3\":1}", Normalised(await client.GetRawJsonValueAsync("user/" + user.UserId + "/w")));
    }

    [Fact]
    public async Task Restarted_client_refreshes_its_kept_session_and_writes_as_the_same_user()
    {
        var user = await Client("session.json").SignInAnonymouslyAsync();

        // The file holds no access token, so the first write has to refresh although no time has
        // passed. The path carries the old user id, so a write as somebody else would be refused.
        var restarted = Client("session.json");
        await restarted.SetRawJsonValueAsync("user/" + user.UserId + "/a", "true");

        Assert.Equal("true", await restarted.GetRawJsonValueAsync("user/" + user.UserId + "/a"));
    }

    [Fact]
    public async Task Session_file_holds_the_user_id_and_the_refresh_token_and_nothing_else()
    {
        var user = await Client("session.json").SignInAnonymouslyAsync();

        var refreshToken = SessionRefreshToken("session.json");
        // Comparing the whole text makes an added field, another order or extra white space fail.
        Assert.Equal(
            "{\"UserId\":\"" + user.UserId + "\",\"RefreshToken\":\"" + refreshToken + "\"}",
            File.ReadAllText(directory["session.json"]));
    }

    /// <summary>
    /// One text is cut off and is not valid JSON; the other parses but yields no session. Both must
    /// end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"UserId\":\"u1\",\"RefreshToken\":\"secret-to")]
    [InlineData("null")]
    public async Task Damaged_session_file_is_moved_aside_and_a_new_anonymous_user_signs_in(string text)
    {
        File.WriteAllText(directory["session.json"], text);

        var client = Client("session.json");

        // The damage is dealt with while the client is constructed, without an exception, and
        // leaves it signed out.
        Assert.Null(client.CurrentUser);
        Assert.Single(Directory.GetFiles(directory.Path, "session.json.corrupt-*"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(directory["session.json"], error, StringComparison.Ordinal);
        // The cut-off token begins with this word, so an error that quoted the file's content
        // would be caught.
        Assert.DoesNotContain("secret", error, StringComparison.Ordinal);
        var user = await client.SignInAnonymouslyAsync();
        Assert.Equal(user, Client("session.json").CurrentUser);
    }

    [Fact]
    public async Task Session_file_is_readable_by_its_owner_only()
    {
        // GetUnixFileMode throws on Windows, so the test ends early there and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return; // file modes are a Unix notion
        }

        await Client("session.json").SignInAnonymouslyAsync();

        // An exact comparison: any right for group or others, or an execute bit, fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(directory["session.json"]));
    }

    [Fact]
    public async Task Write_without_a_sign_in_fails()
    {
        var error = await Assert.ThrowsAsync<RemoteServiceException>(() => Client().SetRawJsonValueAsync("user/x/a", "1"));
        Assert.Equal("not signed in", error.Message);
    }

    [Fact]
    public async Task Sign_up_with_another_API_key_is_refused()
    {
        // The shared server is started without a key of its own, so this test needs a second one
        // that demands it.
        await using var guarded = await StandInServer.Start(directory["guarded.json"], new FakeTimeProvider(Start), apiKey: "right-key");
        var auth = new Auth(Track(new RestRemoteService(guarded.Settings("wrong-key"), clientClock, null)), frames);
        await FramePump.Run(frames, auth.Initialize());

        Assert.Null(await FramePump.Run(frames, auth.SignInAnonymously()));
        Assert.Contains(log.Errors, line => line.Contains("400", StringComparison.Ordinal));
        // The same server accepts the right key, which shows that the key alone caused the
        // refusal.
        Assert.NotNull(await new RestRemoteService(guarded.Settings("right-key"), clientClock, null).SignInAnonymouslyAsync());
    }

    [Fact]
    public async Task Server_that_is_down_gives_false_and_no_exception()
    {
        var closedPort = FreePort();
        var down = new Uri("http://127.0.0.1:" + closedPort);
        await RunAgainstBrokenServer(new RemoteSettings { DatabaseUrl = down, AuthUrl = down });
    }

    [Fact]
    public async Task Server_that_answers_500_gives_false_and_no_exception()
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        await using var broken = builder.Build();
        // This overload adds a handler that answers every request and does not start the server;
        // StartAsync does that.
        broken.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return context.Response.WriteAsync("{\"error\":\"boom\"}");
        });
        await broken.StartAsync();
        // Port 0 lets the system choose, so the real address is known only after the start.
        var address = new Uri(broken.Urls.First());

        await RunAgainstBrokenServer(new RemoteSettings { DatabaseUrl = address, AuthUrl = address });
        Assert.Contains(log.Errors, line => line.Contains("500", StringComparison.Ordinal));
        await broken.StopAsync();
    }

    /// <summary>
    /// Shared by the tests of a server that is down and one that answers 500: sign-in must give
    /// null and the write false, with nothing thrown.
    /// </summary>
    private async Task RunAgainstBrokenServer(RemoteSettings settings)
    {
        // The kept session lets the write get as far as the server instead of stopping at "not
        // signed in".
        File.WriteAllText(directory["kept.json"], """{"UserId":"kept-user","RefreshToken":"kept-refresh"}""");
        var client = Track(new RestRemoteService(settings with { Timeout = TimeSpan.FromSeconds(5) }, clientClock, directory["kept.json"]));
        var auth = new Auth(client, frames);
        await FramePump.Run(frames, auth.Initialize());
        var database = new Database(client, frames);
        await FramePump.Run(frames, database.Initialize(() => "kept-user"));

        var user = await FramePump.Run(frames, auth.SignInAnonymously());
        var written = await FramePump.Run(frames, database.UpdateAtPathWithQuery(DatabaseStorageType.User, "clearData/1", new DatabaseUpdateQuery(null, "1")));

        Assert.Null(user);
        Assert.False(written);
        // One error for the sign-in and one for the write: neither is swallowed or logged twice.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.All, line => Assert.DoesNotContain("kept-refresh", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a name the session is not kept on disk. Two calls with the same name give two
    /// clients on one file, which is how tests imitate a restart.
    /// </summary>
    private RestRemoteService Client(string? sessionFile = null) =>
        Track(new RestRemoteService(server.Settings(), clientClock, sessionFile is null ? null : directory[sessionFile]));

    /// <summary>
    /// Hands the service back so that it can be registered for disposal in the expression that
    /// creates it.
    /// </summary>
    private RestRemoteService Track(RestRemoteService service)
    {
        services.Add(service);
        return service;
    }

    private string SessionRefreshToken(string file) =>
        JsonNode.Parse(File.ReadAllText(directory[file]))!["RefreshToken"]!.GetValue<string>();

    /// <summary>
    /// Sorts the top-level keys, since parallel writes arrive in no fixed order: {"1":1,"0":1}
    /// becomes {"0":1,"1":1}. Values are cloned because a JsonNode can have only one parent.
    /// </summary>
    private static string Normalised(string? json) =>
        new JsonObject(JsonNode.Parse(json!)!.AsObject().OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .Select(pair => KeyValuePair.Create(pair.Key, pair.Value?.DeepClone()))).ToJsonString();

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The listener closes on return, so a
    /// connection to that port finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
