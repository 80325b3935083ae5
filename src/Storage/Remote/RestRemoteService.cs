using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using R3;
using Zerin.Data;

namespace Zerin.Remote;

/// <summary>
/// Client for the public REST interface of hosted realtime JSON databases: anonymous sign-up, token refresh,
/// and values read and written at "&lt;path&gt;.json" with the ID token. Tokens stay inside this object and
/// its owner-only session file and never appear in a message.
/// </summary>
public sealed partial class RestRemoteService : IRemoteService, IDisposable
{
    public const string SessionFileName = "remote-session.json";

    /// <summary>The largest answer read; the game's own answers (tokens, a user file) are a small part of it.</summary>
    public const int MaxAnswerBytes = 8 << 20;

    // Refreshing a little early keeps a request from arriving with a token that expired on its way.
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(1);

    // Token service answers that no retry can mend. A disabled account is not among them: a new sign-in would
    // get round what the service meant.
    private static readonly HashSet<string> SessionGoneReasons = new(StringComparer.Ordinal) { "INVALID_REFRESH_TOKEN", "TOKEN_EXPIRED", "USER_NOT_FOUND" };

    private readonly RemoteSettings settings;
    private readonly TimeProvider timeProvider;
    private readonly string? sessionFile;
    private readonly HttpClient http;
    private readonly Subject<Unit> subjectAuthStateChanged = new();
    private RemoteUser? currentUser;
    private string? idToken;
    private string? refreshToken;
    private DateTimeOffset idTokenExpiry;
    private Task? refreshing;

    /// <param name="sessionFile">Where the refresh token is kept between runs so the player stays the same user; null keeps it in memory only.</param>
    public RestRemoteService(RemoteSettings settings, TimeProvider timeProvider, string? sessionFile, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.DatabaseUrl is null || settings.AuthUrl is null)
        {
            throw new ArgumentException("the remote database and sign-in addresses are required", nameof(settings));
        }

        this.settings = settings;
        this.timeProvider = timeProvider;
        this.sessionFile = sessionFile;
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = settings.Timeout;
        // An answer is read whole before it is looked at; a remote that sends without end must not fill the memory.
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
        LoadSession();
    }

    public RemoteUser? CurrentUser => currentUser;

    public Observable<Unit> OnAuthStateChanged => subjectAuthStateChanged;

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(
        RemoteSettings.IsAllowedAddress(settings.DatabaseUrl!) && RemoteSettings.IsAllowedAddress(settings.AuthUrl!)
            ? RemoteDependencyStatus.Available
            : RemoteDependencyStatus.UnavailableInvalid);

    public async Task<RemoteUser> SignInAnonymouslyAsync()
    {
        using var content = new StringContent("{\"returnSecureToken\":true}", Encoding.UTF8, "application/json");
        var limit = settings.SignUpTimeout < settings.Timeout ? settings.SignUpTimeout : settings.Timeout;
        // The network's own time, as the request timeout is; the injected clock is the tokens' lifetime.
        using var giveUp = new CancellationTokenSource(limit);
        SignUpAnswer answer;
        try
        {
            answer = await SendAsync(HttpMethod.Post, AuthAddress("accounts:signUp"), content, RemoteJson.Default.SignUpAnswer, "sign-up", giveUp.Token).ConfigureAwait(false);
        }
        catch (RemoteServiceException exception) when (giveUp.IsCancellationRequested && exception.Message == "sign-up timed out")
        {
            throw new RemoteServiceException("sign-up timed out after " + limit.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        }

        if (string.IsNullOrEmpty(answer.IdToken) || string.IsNullOrEmpty(answer.RefreshToken) || string.IsNullOrEmpty(answer.LocalId))
        {
            throw new RemoteServiceException("sign-up answer is incomplete");
        }

        Accept(answer.IdToken, answer.RefreshToken, answer.ExpiresIn, answer.LocalId);
        return currentUser!;
    }

    public Task SetValueAsync(string path, object? value) =>
        SetRawJsonValueAsync(path, System.Text.Json.JsonSerializer.Serialize(value, Zerin.Data.JsonSerializer.TypeInfo<object?>()));

    public async Task SetRawJsonValueAsync(string path, string json)
    {
        var segments = RemotePath.Split(path) ?? throw new RemoteServiceException("path refused: " + path);
        await EnsureFreshTokenAsync().ConfigureAwait(false);
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await RequestAsync(HttpMethod.Put, ValueAddress(segments), content, "write to " + path).ConfigureAwait(false);
    }

    public async Task<string?> GetRawJsonValueAsync(string path)
    {
        var segments = RemotePath.Split(path) ?? throw new RemoteServiceException("path refused: " + path);
        await EnsureFreshTokenAsync().ConfigureAwait(false);
        using var response = await RequestAsync(HttpMethod.Get, ValueAddress(segments), null, "read of " + path).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        return text.Trim() == "null" ? null : text;
    }

    public void Dispose()
    {
        http.Dispose();
        subjectAuthStateChanged.Dispose();
    }

    private async Task EnsureFreshTokenAsync()
    {
        if (idToken is not null && timeProvider.GetUtcNow() < idTokenExpiry - RefreshMargin)
        {
            return;
        }

        if (refreshToken is null)
        {
            throw new RemoteServiceException("not signed in");
        }

        // Writes that find the token stale together wait for one refresh: a refresh token may be good for one exchange only.
        var refresh = refreshing ??= RefreshAsync(refreshToken);
        try
        {
            await refresh.ConfigureAwait(false);
        }
        finally
        {
            if (ReferenceEquals(refreshing, refresh))
            {
                refreshing = null;
            }
        }
    }

    private async Task RefreshAsync(string currentRefreshToken)
    {
        try
        {
            await ExchangeAsync(currentRefreshToken).ConfigureAwait(false);
        }
        catch (RemoteServiceException exception) when (exception.Reason is { } reason && SessionGoneReasons.Contains(reason))
        {
            // The session is gone for good (its rotated token never reached the disk, the server let it go): a new
            // anonymous user signs in, so that the uploads go on under it instead of failing from now on.
            Game.Application.Logger.Warning("the remote session is no longer accepted (" + reason + "); a new anonymous user signs in");
            await SignInAnonymouslyAsync().ConfigureAwait(false);
        }
    }

    private async Task ExchangeAsync(string currentRefreshToken)
    {
        var form = new FormUrlEncodedContent([
            new KeyValuePair<string, string>("grant_type", "refresh_token"),
            new KeyValuePair<string, string>("refresh_token", currentRefreshToken),
        ]);
        using (form)
        {
            var answer = await SendAsync(HttpMethod.Post, AuthAddress("token"), form, RemoteJson.Default.RefreshAnswer, "token refresh").ConfigureAwait(false);
            if (string.IsNullOrEmpty(answer.IdToken) || string.IsNullOrEmpty(answer.RefreshToken) || string.IsNullOrEmpty(answer.UserId))
            {
                throw new RemoteServiceException("token refresh answer is incomplete");
            }

            Accept(answer.IdToken, answer.RefreshToken, answer.ExpiresIn, answer.UserId);
        }
    }

    private void Accept(string newIdToken, string newRefreshToken, string? expiresIn, string userId)
    {
        var seconds = long.TryParse(expiresIn, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : 0;
        idToken = newIdToken;
        refreshToken = newRefreshToken;
        idTokenExpiry = timeProvider.GetUtcNow().AddSeconds(seconds);
        var changed = currentUser?.UserId != userId;
        if (changed)
        {
            currentUser = new RemoteUser(userId);
        }

        SaveSession();
        if (changed)
        {
            subjectAuthStateChanged.OnNext(Unit.Default);
        }
    }

    private Uri AuthAddress(string operation) =>
        new(TrimmedBase(settings.AuthUrl!) + "/v1/" + operation + "?key=" + Uri.EscapeDataString(settings.ApiKey));

    private Uri ValueAddress(string[] segments) =>
        new(TrimmedBase(settings.DatabaseUrl!) + "/" + string.Join('/', segments.Select(Uri.EscapeDataString))
            + ".json?auth=" + Uri.EscapeDataString(idToken!));

    private static string TrimmedBase(Uri address) => address.GetLeftPart(UriPartial.Path).TrimEnd('/');

    private async Task<T> SendAsync<T>(HttpMethod method, Uri address, HttpContent content, JsonTypeInfo<T> answerType, string what, CancellationToken cancellationToken = default)
    {
        using var response = await RequestAsync(method, address, content, what, cancellationToken).ConfigureAwait(false);
        try
        {
            // The client has read the whole answer before the request returned; the give-up token would only turn a
            // complete answer into a cancellation nobody here catches.
            var body = await response.Content.ReadAsByteArrayAsync(CancellationToken.None).ConfigureAwait(false);
            return System.Text.Json.JsonSerializer.Deserialize(body, answerType) ?? throw new RemoteServiceException(what + " answer is empty");
        }
        catch (JsonException)
        {
            throw new RemoteServiceException(what + " answer is not the expected JSON");
        }
    }

    private async Task<HttpResponseMessage> RequestAsync(HttpMethod method, Uri address, HttpContent? content, string what, CancellationToken cancellationToken = default)
    {
        using var request = new HttpRequestMessage(method, address) { Content = content };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            throw new RemoteServiceException(what + " timed out");
        }
        catch (HttpRequestException exception) when (exception.HttpRequestError == HttpRequestError.ConfigurationLimitExceeded
            || exception.Message.Contains("buffer size", StringComparison.Ordinal))
        {
            throw new RemoteServiceException(what + " failed: the answer is larger than " + MaxAnswerBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
        catch (HttpRequestException exception)
        {
            // The exception's own text names the host and port at most, never the query with the token; it may quote
            // what the remote sent (a status line), which reaches the log as printable text only.
            throw new RemoteServiceException(what + " failed: " + PrintableText.Of(exception.Message));
        }

        if (response.IsSuccessStatusCode)
        {
            return response;
        }

        using (response)
        {
            var reason = await ReadErrorAsync(response).ConfigureAwait(false);
            throw new RemoteServiceException(
                what + " answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + (reason is null ? string.Empty : ": " + reason))
            {
                Reason = reason,
            };
        }
    }

    private static async Task<string?> ReadErrorAsync(HttpResponseMessage response)
    {
        try
        {
            using var document = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
            var error = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var value) ? value : default;
            var reason = error.ValueKind switch
            {
                JsonValueKind.String => error.GetString(),
                JsonValueKind.Object when error.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String => message.GetString(),
                _ => response.StatusCode == HttpStatusCode.Unauthorized ? "Permission denied" : null,
            };
            return reason is null ? null : PrintableText.Of(reason);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void LoadSession()
    {
        if (sessionFile is null || !File.Exists(sessionFile))
        {
            return;
        }

        try
        {
            var session = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllBytes(sessionFile), RemoteJson.Default.Session);
            if (!string.IsNullOrEmpty(session?.UserId) && !string.IsNullOrEmpty(session.RefreshToken))
            {
                currentUser = new RemoteUser(session.UserId);
                refreshToken = session.RefreshToken;
                return;
            }

            Game.Domain.AtomicFile.SetAside(sessionFile, timeProvider.GetUtcNow(), "it holds no session; a new anonymous user will sign in");
        }
        catch (JsonException)
        {
            // The parser's message may quote the token; the file's name and the fact are enough.
            Game.Domain.AtomicFile.SetAside(sessionFile, timeProvider.GetUtcNow(), "it is not a session; a new anonymous user will sign in");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Game.Application.Logger.Warning("remote session file cannot be read (" + exception.Message + "); a new anonymous user will sign in");
        }
    }

    private void SaveSession()
    {
        if (sessionFile is null)
        {
            return;
        }

        try
        {
            // The refresh token signs the player in: only the player's own account may read the file.
            SafeFile.WriteAllBytes(
                sessionFile,
                System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Session(currentUser?.UserId ?? string.Empty, refreshToken!), RemoteJson.Default.Session),
                ownerOnly: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Game.Application.Logger.Warning("remote session could not be kept: " + exception.Message);
        }
    }

    private sealed record Session(string UserId, string RefreshToken);

    private sealed record SignUpAnswer(
        [property: JsonPropertyName("idToken")] string? IdToken,
        [property: JsonPropertyName("refreshToken")] string? RefreshToken,
        [property: JsonPropertyName("expiresIn")] string? ExpiresIn,
        [property: JsonPropertyName("localId")] string? LocalId);

    private sealed record RefreshAnswer(
        [property: JsonPropertyName("id_token")] string? IdToken,
        [property: JsonPropertyName("refresh_token")] string? RefreshToken,
        [property: JsonPropertyName("expires_in")] string? ExpiresIn,
        [property: JsonPropertyName("user_id")] string? UserId);

    [JsonSerializable(typeof(Session))]
    [JsonSerializable(typeof(SignUpAnswer))]
    [JsonSerializable(typeof(RefreshAnswer))]
    private sealed partial class RemoteJson : JsonSerializerContext
    {
    }
}
