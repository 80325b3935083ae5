using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubeway.RemoteServer;

/// <summary>
/// A stand-in for the hosted realtime JSON database: anonymous sign-up, token refresh, and values under
/// "user/&lt;user id&gt;/" readable and writable only with that user's token.
/// </summary>
public static class RemoteServerApp
{
    private const string PermissionDenied = "{\"error\":\"Permission denied\"}";
    private const string JsonContentType = "application/json";

    /// <summary>Builds the server from its command line: --urls, --store FILE and an optional --api-key KEY.</summary>
    public static WebApplication Build(string[] args, TimeProvider? timeProvider = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // Request logs would print the query, and with it the ID token.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var storePath = builder.Configuration["store"];
        if (string.IsNullOrWhiteSpace(storePath))
        {
            throw new ArgumentException("--store FILE is required", nameof(args));
        }

        var apiKey = builder.Configuration["api-key"];
        var clock = timeProvider ?? TimeProvider.System;
        var store = new ServerStore(storePath);
        var signer = new TokenSigner(LoadOrCreateSecret(Path.GetFullPath(storePath) + ".secret"), clock);

        var app = builder.Build();

        app.MapPost("/v1/{operation}", async (HttpContext context, string operation) =>
        {
            if (!string.IsNullOrEmpty(apiKey) && !KeysEqual(context.Request.Query["key"].ToString(), apiKey))
            {
                return Error(400, "API key not valid. Please pass a valid API key.");
            }

            return operation switch
            {
                "accounts:signUp" => await SignUpAsync(store, signer),
                "token" => await RefreshAsync(context, store, signer),
                _ => Error(404, "unknown operation"),
            };
        });

        app.MapGet("/{**path}", async (HttpContext context, string? path) =>
        {
            var segments = Authorize(context, path, signer);
            return segments is null
                ? Results.Content(PermissionDenied, JsonContentType, statusCode: 401)
                : Results.Content(await store.ReadAsync(segments), JsonContentType);
        });

        app.MapPut("/{**path}", async (HttpContext context, string? path) =>
        {
            var segments = Authorize(context, path, signer);
            if (segments is null)
            {
                return Results.Content(PermissionDenied, JsonContentType, statusCode: 401);
            }

            JsonNode? value;
            try
            {
                using var reader = new StreamReader(context.Request.Body);
                value = JsonNode.Parse(await reader.ReadToEndAsync());
            }
            catch (JsonException)
            {
                return Error(400, "Invalid data; couldn't parse JSON object, array, or value.");
            }

            await store.WriteAsync(segments, value?.DeepClone());
            return Results.Content(value?.ToJsonString(ServerJson.Compact) ?? "null", JsonContentType);
        });

        return app;
    }

    private static async Task<IResult> SignUpAsync(ServerStore store, TokenSigner signer)
    {
        var refreshToken = NewRefreshToken();
        var userId = await store.CreateUserAsync(refreshToken);
        var answer = new JsonObject
        {
            ["idToken"] = signer.Issue(userId),
            ["refreshToken"] = refreshToken,
            ["expiresIn"] = Lifetime(),
            ["localId"] = userId,
        };
        return Results.Content(answer.ToJsonString(), JsonContentType);
    }

    private static async Task<IResult> RefreshAsync(HttpContext context, ServerStore store, TokenSigner signer)
    {
        if (!context.Request.HasFormContentType)
        {
            return Error(400, "MISSING_REFRESH_TOKEN");
        }

        var form = await context.Request.ReadFormAsync();
        var oldToken = form["refresh_token"].ToString();
        if (form["grant_type"].ToString() != "refresh_token" || string.IsNullOrEmpty(oldToken))
        {
            return Error(400, "INVALID_GRANT_TYPE");
        }

        var newToken = NewRefreshToken();
        var userId = await store.RotateRefreshTokenAsync(oldToken, newToken);
        if (userId is null)
        {
            return Error(400, "INVALID_REFRESH_TOKEN");
        }

        var answer = new JsonObject
        {
            ["id_token"] = signer.Issue(userId),
            ["refresh_token"] = newToken,
            ["expires_in"] = Lifetime(),
            ["user_id"] = userId,
            ["token_type"] = "Bearer",
        };
        return Results.Content(answer.ToJsonString(), JsonContentType);
    }

    /// <summary>The path's names when the request's token may use it: only under "user/&lt;its own id&gt;/".</summary>
    private static string[]? Authorize(HttpContext context, string? path, TokenSigner signer)
    {
        var userId = signer.Verify(context.Request.Query["auth"].ToString());
        if (userId is null || path is null || !path.EndsWith(".json", StringComparison.Ordinal))
        {
            return null;
        }

        var segments = path[..^".json".Length].Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length < 2 || segments[0] != "user" || segments[1] != userId
            || segments.Any(static s => s is "." or ".." || s.Any(char.IsControl)))
        {
            return null;
        }

        return segments;
    }

    private static IResult Error(int status, string message) =>
        Results.Content(
            new JsonObject { ["error"] = new JsonObject { ["code"] = status, ["message"] = message } }.ToJsonString(),
            JsonContentType,
            statusCode: status);

    private static string Lifetime() => ((long)TokenSigner.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture);

    private static string NewRefreshToken() => TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(32));

    private static bool KeysEqual(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(given)),
            SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(expected)));

    private static byte[] LoadOrCreateSecret(string path)
    {
        if (File.Exists(path))
        {
            var existing = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (existing.Length >= 32)
            {
                return existing;
            }
        }

        var secret = RandomNumberGenerator.GetBytes(32);
        ServerFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(secret)), ownerOnly: true);
        return secret;
    }
}
