/*
 * Exercises the server's HTTP interface in process: sign-up, token refresh, and reading and
 * writing JSON under a user's own path. InitializeAsync starts an app on a fresh folder before
 * each test, and the private helpers send requests to whichever app the field currently holds.
 * Tests about persistence stop and dispose that app, then assign a new one from Start, which opens
 * the same store file. All apps share one fake clock, so token expiry depends on the test
 * advancing it and not on real time.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Time.Testing;

namespace Cubeway.RemoteServer.Tests;

public sealed class RemoteServerAppTests : IAsyncLifetime
{
    private readonly TemporaryDirectory folder = new();
    /// <summary>
    /// Stands still unless a test advances it, so tokens cannot expire in the middle of a slow
    /// test.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 5, 0, 0, TimeSpan.Zero));
    private readonly HttpClient http = new();
    /// <summary>
    /// Set by InitializeAsync before the test body runs, and replaced by tests that restart the
    /// server.
    /// </summary>
    private WebApplication app = null!;

    private string StorePath => folder["store.json"];

    /// <summary>
    /// Read from the running app each time, because the server listens on port 0 and a restart can
    /// get a different port.
    /// </summary>
    private string BaseUrl => app.Urls.First();

    public async Task InitializeAsync()
    {
        app = await Start();
    }

    /// <summary>
    /// The app is disposed before the folder so that the store's files are closed by the time they
    /// are deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await app.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task Sign_up_answers_the_tokens_and_the_user_id()
    {
        var answer = await SignUp();

        Assert.False(string.IsNullOrEmpty(answer["idToken"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(answer["refreshToken"]!.GetValue<string>()));
        Assert.Equal("3600", answer["expiresIn"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(answer["localId"]!.GetValue<string>()));
        // A second sign-up must create another user instead of returning the first one.
        Assert.NotEqual(answer["localId"]!.GetValue<string>(), (await SignUp())["localId"]!.GetValue<string>());
    }

    [Fact]
    public async Task Own_value_is_written_echoed_read_and_removed_with_null()
    {
        var (user, token) = await User();

        var put = await Put("user/" + user + "/stats/level.json", token, "{\"id\":\"L-1\",\"n\":3}");
        Assert.Equal(HttpStatusCode.OK, put.Status);
        Assert.Equal("{\"id\":\"L-1\",\"n\":3}", put.Body);
        // Reading the user's root returns the separately written value nested under the names of
        // its path, with the ".json" suffix not part of any name.
        Assert.Equal("{\"stats\":{\"level\":{\"id\":\"L-1\",\"n\":3}}}", (await Get("user/" + user + ".json", token)).Body);

        // Writing null removes the value, and reading an absent path answers the JSON text null
        // with no error status needed.
        await Put("user/" + user + "/stats/level.json", token, "null");
        Assert.Equal("null", (await Get("user/" + user + "/stats/level.json", token)).Body);
    }

    // A Base64 user file is full of '+' and '/', which a default JSON writer escapes; clients compare the raw text.
    [Fact]
    public async Task A_value_comes_back_as_written_without_HTML_escapes_even_after_a_restart()
    {
        var (user, token) = await User();
        const string value = "\"ab+/cd<>&'==\"";

        Assert.Equal(value, (await Put("user/" + user + "/clearData/1.json", token, value)).Body);
        Assert.Equal(value, (await Get("user/" + user + "/clearData/1.json", token)).Body);
        // The first two checks could be met from memory; after a restart the text has to come from
        // the store. The old token is reused, so the signing secret must persist too.
        await app.StopAsync();
        await app.DisposeAsync();
        app = await Start();

        Assert.Equal(value, (await Get("user/" + user + "/clearData/1.json", token)).Body);
    }

    /// <summary>
    /// {me} and {other} are replaced by real user ids. The cases cover another user's path, an id
    /// that merely starts with the caller's own, the levels above a user, a different root, a path
    /// without the ".json" suffix, and percent-encoded dots that would climb to the other user.
    /// </summary>
    public static TheoryData<string> ForeignPaths => new()
    {
        "user/{other}/clearData/1.json",
        "user/{me}x/clearData/1.json",
        "user.json",
        "public/x.json",
        ".json",
        "user/{me}/clearData/1",
        "user/{me}/%2E%2E/{other}/clearData/1.json",
    };

    [Theory]
    [MemberData(nameof(ForeignPaths))]
    public async Task Path_outside_the_token_s_own_user_is_refused(string pattern)
    {
        var (me, token) = await User();
        var (other, otherToken) = await User();
        // The other user's value is planted first so that the last assertion can show the refused
        // write did not change it.
        await Put("user/" + other + "/clearData/1.json", otherToken, "\"theirs\"");
        var path = pattern.Replace("{me}", me, StringComparison.Ordinal).Replace("{other}", other, StringComparison.Ordinal);

        var put = await Put(path, token, "\"stolen\"");
        var get = await Get(path, token);

        Assert.Equal((HttpStatusCode.Unauthorized, "{\"error\":\"Permission denied\"}"), (put.Status, put.Body));
        Assert.Equal(HttpStatusCode.Unauthorized, get.Status);
        Assert.Equal("\"theirs\"", (await Get("user/" + other + "/clearData/1.json", otherToken)).Body);
    }

    /// <summary>
    /// An absent token, text the server never issued, and a genuine token with one character
    /// appended, which must break its signature check.
    /// </summary>
    public static TheoryData<string> BadTokens => new() { string.Empty, "forged.token", "{token}x" };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Missing_or_forged_token_is_refused(string pattern)
    {
        var (user, token) = await User();

        var put = await Put("user/" + user + "/a.json", pattern.Replace("{token}", token, StringComparison.Ordinal), "1");

        Assert.Equal((HttpStatusCode.Unauthorized, "{\"error\":\"Permission denied\"}"), (put.Status, put.Body));
    }

    [Fact]
    public async Task Expired_token_is_refused_and_a_refreshed_one_accepted()
    {
        var answer = await SignUp();
        var user = answer["localId"]!.GetValue<string>();
        // Advances by exactly the advertised lifetime, so this also pins the boundary: a token is
        // already refused at 3600 seconds, not one second later.
        clock.Advance(TimeSpan.FromSeconds(3600));

        Assert.Equal(HttpStatusCode.Unauthorized, (await Put("user/" + user + "/a.json", answer["idToken"]!.GetValue<string>(), "1")).Status);

        // The refresh token outlives the id token, and the new id token is dated by the advanced
        // clock, so it is accepted below for the same user.
        var refreshed = await Refresh(answer["refreshToken"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        var body = JsonNode.Parse(refreshed.Body)!;
        Assert.Equal(user, body["user_id"]!.GetValue<string>());
        Assert.Equal("3600", body["expires_in"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, (await Put("user/" + user + "/a.json", body["id_token"]!.GetValue<string>(), "1")).Status);

        // A refresh token is good for one exchange.
        Assert.Equal(HttpStatusCode.BadRequest, (await Refresh(answer["refreshToken"]!.GetValue<string>())).Status);
    }

    /// <summary>
    /// One form has the wrong grant type, one lacks the token, and one carries a token the server
    /// does not know; all three get the same status.
    /// </summary>
    [Theory]
    [InlineData("grant_type=password&refresh_token=x")]
    [InlineData("grant_type=refresh_token")]
    [InlineData("grant_type=refresh_token&refresh_token=unknown")]
    public async Task Bad_refresh_request_is_refused(string form)
    {
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(BaseUrl + "/v1/token?key=k", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Malformed_JSON_is_refused_and_stores_nothing()
    {
        var (user, token) = await User();

        Assert.Equal(HttpStatusCode.BadRequest, (await Put("user/" + user + "/a.json", token, "{oops")).Status);
        // Shows that the body is rejected before anything is stored, since the path still reads as
        // absent.
        Assert.Equal("null", (await Get("user/" + user + "/a.json", token)).Body);
    }

    /// <summary>
    /// Each row holds a description that LimitedWrite turns into a request, the expected status,
    /// and text the error message must contain. The limits come in pairs around the boundary: 32
    /// levels pass and 33 fail, 10485760 bytes pass and one more fails. For the rows expecting 200
    /// the third column is not looked at.
    /// </summary>
    public static TheoryData<string, int, string> LimitedWrites => new()
    {
        // A path of three names ("user", the id, "deep") leaves 29 levels for the value itself.
        { "value nested 29 deep", 200, "" },
        { "value nested 30 deep", 400, "32" },
        { "value nested 61 deep", 400, "32" },
        { "path of 32 names", 200, "" },
        { "path of 33 names", 400, "32" },
        { "path of 70 names", 400, "32" },
        { "value of 10485760 bytes", 200, "" },
        { "value of 10485761 bytes", 400, "10485760" },
        { "object with a name twice", 400, "parse" },
    };

    [Theory]
    [MemberData(nameof(LimitedWrites))]
    public async Task A_write_past_a_limit_is_refused_naming_it_and_breaks_nothing_after_it(string write, int status, string named)
    {
        var answer = await SignUp();
        var user = answer["localId"]!.GetValue<string>();
        var token = answer["idToken"]!.GetValue<string>();
        var (path, body) = LimitedWrite(write, user);

        var put = await Put(path, token, body);

        Assert.Equal(status, (int)put.Status);
        if (status == 400)
        {
            Assert.Contains(named, JsonNode.Parse(put.Body)!["error"]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
            // Reads the user's whole tree, so a partly stored path or value would show up as well
            // as a complete one.
            Assert.Equal("null", (await Get("user/" + user + ".json", token)).Body);
        }

        // From here on the test looks for lasting damage: a further write, a sign-up and a refresh
        // must work, and the store must open again after a restart. This runs for accepted writes
        // too, so a value exactly at a limit must also be loadable.
        Assert.Equal(HttpStatusCode.OK, (await Put("user/" + user + "/after.json", token, "\"kept\"")).Status);
        await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Refresh(answer["refreshToken"]!.GetValue<string>())).Status);
        await app.StopAsync();
        await app.DisposeAsync();
        app = await Start();
        Assert.Equal("\"kept\"", (await Get("user/" + user + "/after.json", token)).Body);
    }

    [Fact]
    public async Task Users_values_and_the_signing_secret_survive_a_restart()
    {
        var answer = await SignUp();
        var user = answer["localId"]!.GetValue<string>();
        var token = answer["idToken"]!.GetValue<string>();
        await Put("user/" + user + "/a.json", token, "\"kept\"");
        await app.StopAsync();
        await app.DisposeAsync();

        app = await Start();

        Assert.Equal("\"kept\"", (await Get("user/" + user + "/a.json", token)).Body);
        // The refresh token was not used before the restart, so this exchange shows that the
        // server can still match it from what it stored.
        Assert.Equal(HttpStatusCode.OK, (await Refresh(answer["refreshToken"]!.GetValue<string>())).Status);
        // Joins the contents of every file in the folder. The tokens are plain text, so they would
        // be found here if the server had written them unhashed, even inside a binary database.
        var store = string.Concat(Directory.GetFiles(folder.Path).Select(File.ReadAllText));
        Assert.DoesNotContain(answer["refreshToken"]!.GetValue<string>(), store, StringComparison.Ordinal);
        Assert.DoesNotContain(token, store, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_an_API_key_only_that_key_signs_up_or_refreshes()
    {
        // A second server with its own store runs beside the one from InitializeAsync, so its URL
        // is used directly instead of the helpers, which talk to the first.
        await using var guarded = RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", folder["guarded.json"], "--api-key", "right"], clock);
        await guarded.StartAsync();
        var url = guarded.Urls.First();

        using var wrong = await http.PostAsync(url + "/v1/accounts:signUp?key=wrong", Json("{\"returnSecureToken\":true}"));
        using var missing = await http.PostAsync(url + "/v1/accounts:signUp", Json("{\"returnSecureToken\":true}"));
        using var right = await http.PostAsync(url + "/v1/accounts:signUp?key=right", Json("{\"returnSecureToken\":true}"));
        // The token comes from the successful sign-up and is valid, so the refusal of the refresh
        // below can only be due to the wrong key.
        var refreshToken = JsonNode.Parse(await right.Content.ReadAsStringAsync())!["refreshToken"]!.GetValue<string>();
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refreshToken)]);
        using var wrongRefresh = await http.PostAsync(url + "/v1/token?key=wrong", form);

        Assert.Equal(
            (HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.OK, HttpStatusCode.BadRequest),
            (wrong.StatusCode, missing.StatusCode, right.StatusCode, wrongRefresh.StatusCode));
        await guarded.StopAsync();
    }

    /// <summary>
    /// Builds the request from the words of a row's description; the third word is the number where
    /// there is one.
    /// </summary>
    private static (string Path, string Body) LimitedWrite(string write, string user)
    {
        var words = write.Split(' ');
        // "value nested 29 deep" gives 29 opening and 29 closing brackets. "path of 33 names"
        // subtracts 2 for "user" and the id and appends n0 to n30. "value of 10485760 bytes"
        // subtracts 2 for the quotes, which count towards the size. The guarded "value" arm has to
        // come before the plain one, and anything else becomes the object with a repeated name.
        return words[0] switch
        {
            "value" when words[1] == "nested" => ("user/" + user + "/deep.json", new string('[', int.Parse(words[2], CultureInfo.InvariantCulture)) + new string(']', int.Parse(words[2], CultureInfo.InvariantCulture))),
            "path" => ("user/" + user + string.Concat(Enumerable.Range(0, int.Parse(words[2], CultureInfo.InvariantCulture) - 2).Select(i => "/n" + i)) + ".json", "1"),
            "value" => ("user/" + user + "/big.json", "\"" + new string('A', int.Parse(words[2], CultureInfo.InvariantCulture) - 2) + "\""),
            _ => ("user/" + user + "/twice.json", "{\"a\":1,\"a\":2}"),
        };
    }

    /// <summary>
    /// Opens the same store file each time, so the previous app must be stopped and disposed first.
    /// Port 0 lets the system pick a free port.
    /// </summary>
    private async Task<WebApplication> Start()
    {
        var started = RemoteServerApp.Build(["--urls", "http://127.0.0.1:0", "--store", StorePath], clock);
        await started.StartAsync();
        return started;
    }

    /// <summary>
    /// Fails the test at once if the sign-up is refused, so callers can read the answer's members
    /// without checking.
    /// </summary>
    private async Task<JsonNode> SignUp()
    {
        using var response = await http.PostAsync(BaseUrl + "/v1/accounts:signUp?key=k", Json("{\"returnSecureToken\":true}"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private async Task<(string User, string Token)> User()
    {
        var answer = await SignUp();
        return (answer["localId"]!.GetValue<string>(), answer["idToken"]!.GetValue<string>());
    }

    /// <summary>
    /// Returns the status instead of asserting it, because several tests expect the exchange to
    /// fail.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Refresh(string refreshToken)
    {
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refreshToken)]);
        using var response = await http.PostAsync(BaseUrl + "/v1/token?key=k", form);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The path is inserted as given, so a test decides itself about the suffix and
    /// percent-encoding, while the token is escaped to survive in the query string.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Put(string path, string token, string json)
    {
        using var response = await http.PutAsync(BaseUrl + "/" + path + "?auth=" + Uri.EscapeDataString(token), Json(json));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private async Task<(HttpStatusCode Status, string Body)> Get(string path, string token)
    {
        using var response = await http.GetAsync(BaseUrl + "/" + path + "?auth=" + Uri.EscapeDataString(token));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The text is sent without being parsed, which lets tests post malformed JSON.
    /// </summary>
    private static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");
}
