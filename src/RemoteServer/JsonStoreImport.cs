/*
 * Converts a JSON store into a SQLite database that takes over its path. Run reads and checks the
 * whole JSON first, fills a temporary database beside it in one transaction, copies the JSON to a
 * backup name, and only then moves the database over the path. Until that last move the path still
 * holds the JSON, so a failure leaves the old store in use. Write turns the users, tokens and
 * value tree into rows, with the keys built by NodeKey.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer;

/// <summary>
/// Brings a store of the older JSON form (users, refresh-token hashes and one tree of values, with the token
/// secret in a file beside it) into a new database at the same path, once. The old file is kept beside it under
/// a time-stamped name; a file that is not of that form is refused and left alone.
/// </summary>
internal static class JsonStoreImport
{
    // Below "user/<id>/" every child becomes a row of its own, as the server itself stores them.
    private const int RowDepth = 3;

    public static void Run(string path, TimeProvider clock, ILogger logger)
    {
        // Comes before anything is deleted or created, so a file of the wrong form is refused
        // without side effects.
        var old = Read(path);
        var secret = OldSecret(path + ".secret");
        // Lies in the same directory as the store, so the final move is a rename and not a copy
        // between volumes.
        var temporary = path + ".import";
        // The side files must go too: SQLite would take a leftover log or journal as belonging to
        // the new database of that name. File.Delete ignores names that do not exist.
        foreach (var stale in (string[])[temporary, temporary + "-wal", temporary + "-shm", temporary + "-journal"])
        {
            // Left by an import that was cut short; the JSON file it came from is still the store.
            File.Delete(stale);
        }

        int rows;
        try
        {
            ServerFile.CreateEmpty(temporary);
            // The connection must be closed before the file is moved, hence the inner block;
            // pooling is off so that disposing it really releases the file.
            using (var connection = StoreSchema.Connect(temporary, pooling: false))
            {
                StoreSchema.CreateIn(connection, secret);
                using var transaction = connection.BeginTransaction();
                rows = Write(connection, old);
                transaction.Commit();
            }

            // The backup has to exist before the move below, which overwrites the only other copy
            // of the JSON.
            var backup = BackupName(path, clock);
            ServerFile.CopyToNew(path, backup);
            File.Move(temporary, path, overwrite: true);
            logger.Imported(path, (old["users"] as JsonObject)?.Count ?? 0, rows, backup);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Removes the half-built database. Side files it may leave are cleared when the next
            // import starts.
            File.Delete(temporary);
            throw new StoreException("the old JSON store " + path + " could not be imported: " + exception.Message + "; it was left as it is", exception);
        }

        // A missing secret does not stop the import; it is only reported, and only once the import
        // has succeeded.
        if (secret is null)
        {
            logger.ImportedWithoutSecret();
        }
    }

    /// <summary>
    /// Returns only an object that Misfit has accepted, which lets Write cast and unwrap without
    /// checking again. Damaged, unreadable and ill-fitting files all end in a StoreException with
    /// its own wording.
    /// </summary>
    private static JsonObject Read(string path)
    {
        JsonNode? root;
        try
        {
            using var stream = File.OpenRead(path);
            // The parser's default limit is 64 levels; the higher one admits more deeply nested
            // trees.
            root = JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException exception)
        {
            throw new StoreException("the store " + path + " is damaged JSON (" + exception.Message + "); it was left as it is", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StoreException("the store " + path + " cannot be read: " + exception.Message, exception);
        }

        // The JSON literal null parses to a null node, so it too is reported as not an object.
        var misfit = root is JsonObject store ? Misfit(store) : "not an object";
        if (misfit is not null)
        {
            throw new StoreException("the store " + path + " is JSON but not a store (" + misfit + "); it was left as it is");
        }

        return (JsonObject)root!;
    }

    /// <summary>What in the object does not belong to the old form, or null when all of it does.</summary>
    private static string? Misfit(JsonObject store)
    {
        // Each section may be missing, so an empty object passes and imports no rows. An unknown
        // name is refused, as is a section holding null, and the first misfit found is the one
        // reported.
        foreach (var (name, value) in store)
        {
            var fits = name switch
            {
                "users" => value is JsonObject users && users.All(static user => user.Value is JsonObject),
                "refreshTokens" => value is JsonObject tokens && tokens.All(static token => token.Value?.GetValueKind() == JsonValueKind.String),
                "values" => value is JsonObject,
                _ => false,
            };
            if (!fits)
            {
                return "\"" + name + "\" is not what the store keeps there";
            }
        }

        return null;
    }

    /// <summary>
    /// Gives null when the file is missing, unreadable, not Base64 or decodes to fewer than 32
    /// bytes; Run carries on in each case.
    /// </summary>
    private static byte[]? OldSecret(string path)
    {
        try
        {
            var secret = Convert.FromBase64String(File.ReadAllText(path).Trim());
            return secret.Length >= 32 ? secret : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns the number of value rows alone, without users or tokens. CreateCommand picks up the
    /// connection's open transaction, so Run must begin it before calling this.
    /// </summary>
    private static int Write(SqliteConnection connection, JsonObject old)
    {
        using var user = connection.CreateCommand();
        user.CommandText = "INSERT OR IGNORE INTO users (id) VALUES ($id)";
        var userId = user.Parameters.Add("$id", SqliteType.Text);
        // Only the ids are carried over; what a user's object holds stays in the backup. A missing
        // section counts as empty.
        foreach (var (id, _) in old["users"] as JsonObject ?? [])
        {
            userId.Value = id;
            user.ExecuteNonQuery();
        }

        using var token = connection.CreateCommand();
        token.CommandText = "INSERT OR REPLACE INTO refresh_tokens (hash, user_id) VALUES ($hash, $user)";
        var hash = token.Parameters.Add("$hash", SqliteType.Text);
        var owner = token.Parameters.Add("$user", SqliteType.Text);
        foreach (var (tokenHash, tokenUser) in old["refreshTokens"] as JsonObject ?? [])
        {
            hash.Value = tokenHash;
            // Relies on Misfit having checked that each token's value is a string.
            owner.Value = tokenUser!.GetValue<string>();
            token.ExecuteNonQuery();
        }

        using var node = connection.CreateCommand();
        node.CommandText = "INSERT INTO nodes (path, value) VALUES ($path, $value)";
        var key = node.Parameters.Add("$path", SqliteType.Text);
        var value = node.Parameters.Add("$value", SqliteType.Text);
        var rows = 0;
        // Walks down through objects until RowDepth and stores what it finds there as JSON text.
        // {"user":{"u1":{"score":5,"map":{"a":1}}}} gives the row user/u1/score with 5 and the row
        // user/u1/map with {"a":1}. A value that is not an object becomes a row at whatever depth
        // it is met, and an empty object above RowDepth leaves none.
        void Add(string nodeKey, JsonNode child, int depth)
        {
            if (depth < RowDepth && child is JsonObject children)
            {
                foreach (var (name, grandchild) in children)
                {
                    // A null child gets no row, whereas a null inside a value stored at RowDepth
                    // stays in its text.
                    if (grandchild is not null)
                    {
                        // Child escapes the name, so one such as a/b becomes a%2Fb and does not
                        // look like two levels.
                        Add(NodeKey.Child(nodeKey, name), grandchild, depth + 1);
                    }
                }

                return;
            }

            key.Value = nodeKey;
            value.Value = child.ToJsonString(ServerJson.Compact);
            node.ExecuteNonQuery();
            rows++;
        }

        // The root is an object at depth 0, so it is always walked into and never stored as a row
        // itself.
        Add(string.Empty, old["values"] as JsonObject ?? [], 0);
        return rows;
    }

    private static string BackupName(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = path + "." + stamp + ".json";
        // Two imports within the same second would share a stamp, so a taken name gets -2, then
        // -3, until one is free.
        for (var n = 2; File.Exists(name); n++)
        {
            name = path + "." + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        }

        return name;
    }
}
