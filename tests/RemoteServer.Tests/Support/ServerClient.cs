/*
 * Sends sign-up, token refresh, PUT and GET requests through one HttpClient and returns statuses
 * and raw bodies, so a test can judge a refusal itself. A test usually begins with SignUp, whose
 * Account carries the ID token that Put and Get need and the refresh token that Refresh trades.
 * SignUp alone asserts success, because nothing useful can follow without an account. The target
 * of each request is built by Url from the current Address.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Cubeway.RemoteServer.Tests.Support;

/// <summary>The requests the game's client makes, against a server at a given address, with the answers left raw.</summary>
public sealed class ServerClient(Uri address) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Read anew for each request, so a test can point the same client at a server restarted on
    /// another port and go on using the tokens it holds.
    /// </summary>
    public Uri Address { get; set; } = address;

    public async Task<Account> SignUp()
    {
        using var content = new StringContent("{\"returnSecureToken\":true}", Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(Url("v1/accounts:signUp?key=k"), content);
        var body = await response.Content.ReadAsStringAsync();
        // The body is read before the status is checked so that a failed sign-up shows the
        // server's answer.
        Assert.True(response.StatusCode == HttpStatusCode.OK, "sign-up answered " + (int)response.StatusCode + ": " + body);
        var answer = JsonNode.Parse(body)!;
        return new Account(answer["localId"]!.GetValue<string>(), answer["idToken"]!.GetValue<string>(), answer["refreshToken"]!.GetValue<string>());
    }

    /// <summary>The status, and the new tokens when the server traded them.</summary>
    public async Task<(HttpStatusCode Status, Account? Account)> Refresh(string refreshToken)
    {
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refreshToken)]);
        using var response = await http.PostAsync(Url("v1/token?key=k"), form);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return (response.StatusCode, null);
        }

        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return (response.StatusCode, new Account(answer["user_id"]!.GetValue<string>(), answer["id_token"]!.GetValue<string>(), answer["refresh_token"]!.GetValue<string>()));
    }

    public async Task<(HttpStatusCode Status, string Body)> Put(string path, string idToken, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        // The token is escaped because it travels in the query; the path is not, so the caller
        // passes it ready for a URL and without ".json".
        using var response = await http.PutAsync(Url(path + ".json?auth=" + Uri.EscapeDataString(idToken)), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> Get(string path, string idToken)
    {
        using var response = await http.GetAsync(Url(path + ".json?auth=" + Uri.EscapeDataString(idToken)));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// The relative part replaces whatever follows the last slash of Address.
    /// </summary>
    private Uri Url(string relative) => new(Address, relative);

    public sealed record Account(string UserId, string IdToken, string RefreshToken);
}
