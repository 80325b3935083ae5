using System.Net;
using System.Text.Json;
using Game.Application;
using Game.Domain;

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
    public static readonly TimeSpan DefaultSignUpTimeout = TimeSpan.FromSeconds(3);

    public Uri? DatabaseUrl { get; init; }

    /// <summary>The sign-in address; the database address when not given.</summary>
    public Uri? AuthUrl { get; init; }

    public string ApiKey { get; init; } = string.Empty;

    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>
    /// How long a sign-up may take. A player without a session signs up during start-up, before the title shows;
    /// a remote that takes the connection and never answers must not hold the launch screen for the whole timeout.
    /// </summary>
    public TimeSpan SignUpTimeout { get; init; } = DefaultSignUpTimeout;

    public bool IsConfigured => DatabaseUrl is not null;

    /// <summary>Only https goes off the machine; plain http is accepted for loopback addresses alone.</summary>
    public static bool IsAllowedAddress(Uri address)
    {
        if (!address.IsAbsoluteUri || !string.IsNullOrEmpty(address.UserInfo))
        {
            return false;
        }

        string host;
        try
        {
            host = address.IdnHost.Trim('[', ']');
        }
        catch (UriFormatException)
        {
            // A host without an ASCII form can be neither checked nor reached.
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

        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <param name="clock">The clock of the time stamp an unusable "remote.json" is moved aside with.</param>
    public static RemoteSettings Load(string dataDirectory, Func<string, string?>? environment = null, TimeProvider? clock = null)
    {
        environment ??= System.Environment.GetEnvironmentVariable;
        clock ??= TimeProvider.System;
        string? database = null, auth = null, apiKey = null;

        var file = Path.Combine(dataDirectory, FileName);
        if (File.Exists(file))
        {
            ReadFile(file, clock, out database, out auth, out apiKey);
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

    // A file that cannot be used at all (not JSON, not an object, an address that is no address) is moved aside
    // like any damaged file of the data directory, and the game goes on with the embedded store. A well-formed
    // address that is merely not allowed stays where it is, with the refusal in the log.
    private static void ReadFile(string file, TimeProvider clock, out string? database, out string? auth, out string? apiKey)
    {
        database = auth = apiKey = null;
        string? damage;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = document.RootElement;
            database = ReadString(root, "databaseUrl");
            auth = ReadString(root, "authUrl");
            apiKey = ReadString(root, "apiKey");
            damage = root.ValueKind != JsonValueKind.Object ? "it does not hold a JSON object"
                : Unreadable(database) ?? Unreadable(auth);
        }
        catch (JsonException exception)
        {
            damage = exception.Message;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.Error("remote settings: " + file + " cannot be read and is ignored: " + exception.Message);
            return;
        }

        if (damage is not null)
        {
            AtomicFile.SetAside(file, clock.GetUtcNow(), damage);
            database = auth = apiKey = null;
        }
    }

    private static string? Unreadable(string? address)
    {
        if (address is null)
        {
            return null;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return "\"" + address + "\" is not an address";
        }

        try
        {
            _ = uri.IdnHost;
            return null;
        }
        catch (UriFormatException exception)
        {
            return "the host of \"" + address + "\" cannot be read: " + exception.Message;
        }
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
