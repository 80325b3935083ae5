using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer;

/// <summary>
/// A stand-in for the hosted realtime JSON database: anonymous sign-up, token refresh, and values under
/// "user/&lt;user id&gt;/" readable and writable only with that user's token.
/// </summary>
public static class RemoteServerApp
{
    private const string PermissionDenied = "{\"error\":\"Permission denied\"}";
    private const string JsonContentType = "application/json";

    /// <summary>
    /// Builds the server from its command line: --urls, --store FILE and an optional --api-key KEY. A store that
    /// cannot be used throws <see cref="StoreException"/>; a missing --store throws <see cref="ArgumentException"/>.
    /// </summary>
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

        // The container owns the store, so it is closed, and its log folded back in, when the server stops.
        builder.Services.AddSingleton(services => ServerStore.Open(storePath, clock, services.GetRequiredService<ILogger<ServerStore>>()));
        var app = builder.Build();
        var store = app.Services.GetRequiredService<ServerStore>();
        var signer = new TokenSigner(store.Secret, clock);
        var logger = app.Services.GetRequiredService<ILogger<ServerStore>>();

        app.MapPost("/v1/{operation}", async (HttpContext context, string operation) =>
        {
            if (!string.IsNullOrEmpty(apiKey) && !KeysEqual(context.Request.Query["key"].ToString(), apiKey))
            {
                return Error(400, "API key not valid. Please pass a valid API key.");
            }

            return operation switch
            {
                "accounts:signUp" => await Stored(logger, () => SignUpAsync(store, signer)),
                "token" => await Stored(logger, () => RefreshAsync(context, store, signer)),
                _ => Error(404, "unknown operation"),
            };
        });

        app.MapGet("/{**path}", async (HttpContext context, string? path) =>
        {
            var names = Authorize(context, path, signer);
            if (names is null)
            {
                return Results.Content(PermissionDenied, JsonContentType, statusCode: 401);
            }

            return RequestLimits.CheckPath(names) is { } tooLong
                ? Error(400, tooLong)
                : await Stored(logger, () => Task.FromResult(Results.Content(store.Read(names) ?? "null", JsonContentType)));
        });

        app.MapPut("/{**path}", async (HttpContext context, string? path) =>
        {
            var names = Authorize(context, path, signer);
            if (names is null)
            {
                return Results.Content(PermissionDenied, JsonContentType, statusCode: 401);
            }

            if (RequestLimits.CheckPath(names) is { } tooLong)
            {
                return Error(400, tooLong);
            }

            var body = await RequestLimits.ReadBodyAsync(context.Request.Body, context.Request.ContentLength, context.RequestAborted);
            if (body is null)
            {
                return Error(400, RequestLimits.ValueTooLarge);
            }

            if (RequestLimits.CheckDepth(body, names.Length) is { } tooDeep)
            {
                return Error(400, tooDeep);
            }

            string? value;
            try
            {
                // Refusing a name given twice keeps every stored object one that reads back as it was written.
                value = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false })?.ToJsonString(ServerJson.Compact);
            }
            catch (JsonException)
            {
                return Error(400, "Invalid data; couldn't parse JSON object, array, or value.");
            }

            return await Stored(logger, async () =>
            {
                await store.WriteAsync(names, value);
                return Results.Content(value ?? "null", JsonContentType);
            });
        });

        return app;
    }

    /// <summary>
    /// Runs a request against the store; when the database fails (a full disk, a broken sector) the request is
    /// answered 500 and, its transaction rolled back, the store stays as it was.
    /// </summary>
    private static async Task<IResult> Stored(ILogger logger, Func<Task<IResult>> request)
    {
        try
        {
            return await request();
        }
        catch (Exception exception) when (exception is SqliteException or IOException)
        {
            logger.StoreRequestFailed(exception.Message);
            return Error(500, "The store could not be written or read; nothing was changed.");
        }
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
}
