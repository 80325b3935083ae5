using System.Net;
using System.Text.Json;
using Game.Application;

namespace Zerin.Remote;

/// <summary>
/// Where the hosted database and its sign-in live: the CUBEWAY_REMOTE_* environment variables, else
/// "remote.json" in the data directory. Without a database address the embedded store is used.
/// </summary>
public sealed record RemoteSettings
{
    public const string DatabaseUrlVariable = "CUBEWAY_REMOTE_DB_URL";
    public const string AuthUrlVariable = "CUBEWAY_REMOTE_AUTH_URL";
    public const string ApiKeyVariable = "CUBEWAY_REMOTE_API_KEY";
    public const string FileName = "remote.json";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public Uri? DatabaseUrl { get; init; }

    /// <summary>The sign-in address; the database address when not given.</summary>
    public Uri? AuthUrl { get; init; }

    public string ApiKey { get; init; } = string.Empty;

    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    public bool IsConfigured => DatabaseUrl is not null;

    /// <summary>Only https goes off the machine; plain http is accepted for loopback addresses alone.</summary>
    public static bool IsAllowedAddress(Uri address)
    {
        if (!address.IsAbsoluteUri || !string.IsNullOrEmpty(address.UserInfo))
        {
            return false;
        }

        if (address.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        if (address.Scheme != Uri.UriSchemeHttp)
        {
            return false;
        }

        var host = address.IdnHost.Trim('[', ']');
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    public static RemoteSettings Load(string dataDirectory, Func<string, string?>? environment = null)
    {
        environment ??= System.Environment.GetEnvironmentVariable;
        string? database = null, auth = null, apiKey = null;

        var file = Path.Combine(dataDirectory, FileName);
        if (File.Exists(file))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file));
                database = ReadString(document.RootElement, "databaseUrl");
                auth = ReadString(document.RootElement, "authUrl");
                apiKey = ReadString(document.RootElement, "apiKey");
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Logger.Error("remote settings: " + FileName + " is unreadable and is ignored: " + exception.Message);
            }
        }

        database = NonEmpty(environment(DatabaseUrlVariable)) ?? database;
        auth = NonEmpty(environment(AuthUrlVariable)) ?? auth;
        apiKey = NonEmpty(environment(ApiKeyVariable)) ?? apiKey;

        if (database is null)
        {
            return new RemoteSettings();
        }

        var databaseUrl = ParseAddress(database, "database");
        var authUrl = auth is null ? databaseUrl : ParseAddress(auth, "sign-in");
        if (databaseUrl is null || authUrl is null)
        {
            Logger.Error("remote settings refused: the progress copy stays in the data directory");
            return new RemoteSettings();
        }

        return new RemoteSettings { DatabaseUrl = databaseUrl, AuthUrl = authUrl, ApiKey = apiKey ?? string.Empty };
    }

    private static Uri? ParseAddress(string text, string what)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || !IsAllowedAddress(address))
        {
            Logger.Error("remote " + what + " address is not https (nor http on a loopback address): " + text);
            return null;
        }

        return address;
    }

    private static string? ReadString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? NonEmpty(value.GetString())
            : null;

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
