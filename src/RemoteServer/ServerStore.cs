using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubeway.RemoteServer;

/// <summary>
/// The server's users and values in one JSON file, rewritten crash-safely after every change. Refresh tokens
/// are kept only as hashes, so the file alone signs nobody in.
/// </summary>
public sealed class ServerStore
{
    private readonly string path;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly JsonObject users;
    private readonly JsonObject refreshTokens;
    private JsonObject values;

    public ServerStore(string path)
    {
        this.path = Path.GetFullPath(path);
        var root = File.Exists(this.path) ? JsonNode.Parse(File.ReadAllBytes(this.path)) as JsonObject : null;
        root ??= [];
        users = root["users"] as JsonObject ?? [];
        refreshTokens = root["refreshTokens"] as JsonObject ?? [];
        values = root["values"] as JsonObject ?? [];
    }

    public async Task<string> CreateUserAsync(string refreshToken)
    {
        await gate.WaitAsync();
        try
        {
            var userId = TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(21));
            users[userId] = new JsonObject();
            refreshTokens[Hash(refreshToken)] = userId;
            Save();
            return userId;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Trades a refresh token for a new one; the user id, or null when the token is unknown.</summary>
    public async Task<string?> RotateRefreshTokenAsync(string oldToken, string newToken)
    {
        await gate.WaitAsync();
        try
        {
            var oldHash = Hash(oldToken);
            if (refreshTokens[oldHash]?.GetValue<string>() is not { } userId)
            {
                return null;
            }

            refreshTokens.Remove(oldHash);
            refreshTokens[Hash(newToken)] = userId;
            Save();
            return userId;
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<string> ReadAsync(IReadOnlyList<string> segments)
    {
        await gate.WaitAsync();
        try
        {
            JsonNode? node = values;
            foreach (var segment in segments)
            {
                node = (node as JsonObject)?[segment];
            }

            return node?.ToJsonString(ServerJson.Compact) ?? "null";
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Puts <paramref name="value"/> at the path, replacing what was there; a JSON null removes it.</summary>
    public async Task WriteAsync(IReadOnlyList<string> segments, JsonNode? value)
    {
        await gate.WaitAsync();
        try
        {
            var parent = values;
            for (var i = 0; i < segments.Count - 1; i++)
            {
                if (parent[segments[i]] is not JsonObject child)
                {
                    child = [];
                    parent[segments[i]] = child;
                }

                parent = child;
            }

            if (value is null)
            {
                parent.Remove(segments[^1]);
            }
            else
            {
                parent[segments[^1]] = value;
            }

            Save();
        }
        finally
        {
            gate.Release();
        }
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private void Save()
    {
        var root = new JsonObject
        {
            ["users"] = users.DeepClone(),
            ["refreshTokens"] = refreshTokens.DeepClone(),
            ["values"] = values.DeepClone(),
        };
        ServerFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(root.ToJsonString(ServerJson.Indented)));
    }
}
