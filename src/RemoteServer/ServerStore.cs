using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer;

/// <summary>
/// The server's users, refresh tokens and values in one SQLite database. Every request is one transaction, and
/// nothing is held in memory beside it, so a request that fails leaves the store as it was. Each written value is
/// a row under its path; no row lies under another, so a write touches only the rows on and below its path.
/// Refresh tokens are kept only as hashes, so the file alone signs nobody in.
/// </summary>
public sealed class ServerStore : IDisposable
{
    private static readonly JsonDocumentOptions StoredJson = new() { MaxDepth = 256 };

    private readonly string readConnectionString;

    // The database takes one writer at a time; waiting here costs no thread and no busy retries.
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection writer;

    private ServerStore(string path)
    {
        readConnectionString = StoreSchema.ConnectionString(path, pooling: true);
        writer = StoreSchema.Connect(path, pooling: false);
        Secret = StoreSchema.ReadSecret(writer, path);
    }

    /// <summary>The key that signs ID tokens, made with the store.</summary>
    public byte[] Secret { get; }

    /// <summary>Opens the store at <paramref name="path"/>, making or importing it first; a file that cannot be used throws <see cref="StoreException"/>.</summary>
    public static ServerStore Open(string path, TimeProvider clock, ILogger logger)
    {
        var fullPath = Path.GetFullPath(path);
        StoreFile.Prepare(fullPath, clock, logger);
        try
        {
            return new ServerStore(fullPath);
        }
        catch (SqliteException exception)
        {
            throw new StoreException("the store " + fullPath + " cannot be opened: " + exception.Message, exception);
        }
    }

    public async Task<string> CreateUserAsync(string refreshToken)
    {
        var userId = TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(21));
        await WriteAsync(transaction =>
        {
            Execute(transaction, "INSERT INTO users (id) VALUES ($a)", userId);
            Execute(transaction, "INSERT INTO refresh_tokens (hash, user_id) VALUES ($a, $b)", Hash(refreshToken), userId);
        });
        return userId;
    }

    /// <summary>Trades a refresh token for a new one in one transaction; the user id, or null when the token is unknown.</summary>
    public async Task<string?> RotateRefreshTokenAsync(string oldToken, string newToken)
    {
        string? userId = null;
        await WriteAsync(transaction =>
        {
            userId = Query(transaction, "SELECT user_id, user_id FROM refresh_tokens WHERE hash = $a", Hash(oldToken)).Select(static row => row.Value).FirstOrDefault();
            if (userId is not null)
            {
                Execute(transaction, "DELETE FROM refresh_tokens WHERE hash = $a", Hash(oldToken));
                Execute(transaction, "INSERT INTO refresh_tokens (hash, user_id) VALUES ($a, $b)", Hash(newToken), userId);
            }
        });
        return userId;
    }

    /// <summary>The JSON text at the path, or null when nothing is stored there.</summary>
    public string? Read(IReadOnlyList<string> names)
    {
        using var connection = new SqliteConnection(readConnectionString);
        connection.Open();

        // One snapshot for the queries below, whatever the writer commits meanwhile.
        using var transaction = connection.BeginTransaction(deferred: true);
        var key = NodeKey.Of(names);
        if (FindOnPath(transaction, names) is var (rowKey, rowValue))
        {
            return rowKey == key ? rowValue : Within(rowValue, names.Skip(NodeKey.Names(rowKey).Length));
        }

        var (from, to) = NodeKey.Below(key);
        var below = Assemble(Query(transaction, "SELECT path, value FROM nodes WHERE path > $a AND path < $b ORDER BY path", from, to), names.Count);
        return below?.ToJsonString(ServerJson.Compact);
    }

    /// <summary>Puts the JSON text at the path, replacing what was on and below it; null removes it.</summary>
    public Task WriteAsync(IReadOnlyList<string> names, string? json) => WriteAsync(transaction =>
    {
        var key = NodeKey.Of(names);
        if (FindOnPath(transaction, names) is var (rowKey, rowValue) && rowKey != key)
        {
            // A value written higher up holds this path: its other children become rows of their own.
            Execute(transaction, "DELETE FROM nodes WHERE path = $a", rowKey);
            SplitAlong(transaction, rowKey, rowValue, names);
        }

        var (from, to) = NodeKey.Below(key);
        Execute(transaction, "DELETE FROM nodes WHERE path > $a AND path < $b", from, to);
        if (json is null)
        {
            Execute(transaction, "DELETE FROM nodes WHERE path = $a", key);
        }
        else
        {
            Execute(transaction, "INSERT OR REPLACE INTO nodes (path, value) VALUES ($a, $b)", key, json);
        }
    });

    /// <summary>The whole store in the older JSON form that a start imports: users, refresh-token hashes and the tree of values.</summary>
    public JsonObject Export()
    {
        using var connection = new SqliteConnection(readConnectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        var users = new JsonObject();
        foreach (var (id, _) in Query(transaction, "SELECT id, id FROM users ORDER BY id"))
        {
            users[id] = new JsonObject();
        }

        var tokens = new JsonObject();
        foreach (var (hash, userId) in Query(transaction, "SELECT hash, user_id FROM refresh_tokens ORDER BY hash"))
        {
            tokens[hash] = userId;
        }

        return new JsonObject
        {
            ["users"] = users,
            ["refreshTokens"] = tokens,
            ["values"] = Assemble(Query(transaction, "SELECT path, value FROM nodes ORDER BY path"), 0) ?? new JsonObject(),
        };
    }

    public void Dispose()
    {
        // Pooled readers close first, so the writer is the last connection and folds the log back into the store.
        using (var connection = new SqliteConnection(readConnectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        writer.Dispose();
        writeGate.Dispose();
    }

    private async Task WriteAsync(Action<SqliteTransaction> change)
    {
        await writeGate.WaitAsync();
        try
        {
            using var transaction = writer.BeginTransaction(deferred: false);
            change(transaction);
            transaction.Commit();
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>The row on the path or above it; there is at most one.</summary>
    private static (string Key, string Value)? FindOnPath(SqliteTransaction transaction, IReadOnlyList<string> names)
    {
        var keys = Enumerable.Range(1, names.Count).Select(count => NodeKey.Of(names.Take(count))).ToArray();
        var parameters = string.Join(", ", keys.Select(static (_, i) => "$k" + i));
        using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT path, value FROM nodes WHERE path IN (" + parameters + ")";
        for (var i = 0; i < keys.Length; i++)
        {
            command.Parameters.AddWithValue("$k" + i, keys[i]);
        }

        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// Replaces the value <paramref name="rowValue"/> at <paramref name="rowKey"/>, which lies above the path, with
    /// rows for each of its children that are off the path, level by level down to the path.
    /// </summary>
    private static void SplitAlong(SqliteTransaction transaction, string rowKey, string rowValue, IReadOnlyList<string> names)
    {
        var node = JsonNode.Parse(rowValue, documentOptions: StoredJson);
        var key = rowKey;
        for (var level = NodeKey.Names(rowKey).Length; level < names.Count && node is JsonObject children; level++)
        {
            foreach (var (name, child) in children)
            {
                if (name != names[level] && child is not null)
                {
                    Execute(transaction, "INSERT INTO nodes (path, value) VALUES ($a, $b)", NodeKey.Child(key, name), child.ToJsonString(ServerJson.Compact));
                }
            }

            node = children[names[level]];
            key = NodeKey.Child(key, names[level]);
        }
    }

    private static string? Within(string rowValue, IEnumerable<string> names)
    {
        var node = JsonNode.Parse(rowValue, documentOptions: StoredJson);
        foreach (var name in names)
        {
            node = (node as JsonObject)?[name];
        }

        return node?.ToJsonString(ServerJson.Compact);
    }

    /// <summary>One object of the rows below a path of <paramref name="depth"/> names, or null when there are none.</summary>
    private static JsonObject? Assemble(IEnumerable<(string Key, string Value)> rows, int depth)
    {
        JsonObject? root = null;
        foreach (var (key, value) in rows)
        {
            var names = NodeKey.Names(key);
            var parent = root ??= [];
            for (var i = depth; i < names.Length - 1; i++)
            {
                if (parent[names[i]] is not JsonObject child)
                {
                    child = [];
                    parent[names[i]] = child;
                }

                parent = child;
            }

            parent[names[^1]] = JsonNode.Parse(value, documentOptions: StoredJson);
        }

        return root;
    }

    private static void Execute(SqliteTransaction transaction, string sql, params string[] values)
    {
        using var command = Command(transaction, sql, values);
        command.ExecuteNonQuery();
    }

    private static List<(string Key, string Value)> Query(SqliteTransaction transaction, string sql, params string[] values)
    {
        using var command = Command(transaction, sql, values);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
        }

        return rows;
    }

    private static SqliteCommand Command(SqliteTransaction transaction, string sql, string[] values)
    {
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue("$" + (char)('a' + i), values[i]);
        }

        return command;
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
