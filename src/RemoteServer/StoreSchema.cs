using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer;

/// <summary>
/// The tables of a store and how every connection to one is set up. One row per written path keeps a write's
/// cost to what it writes; the write-ahead log lets reads go on beside the one writer, and a full sync at each
/// commit means an acknowledged write is on the disk.
/// </summary>
internal static class StoreSchema
{
    /// <summary>"Cube" in the database header, so another program's database is not taken for a store.</summary>
    public const int ApplicationId = 0x43756265;

    public const int Version = 1;

    public const string SecretName = "token-secret";

    private const string Create = """
        PRAGMA journal_mode = WAL;
        BEGIN IMMEDIATE;
        CREATE TABLE meta (name TEXT PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID;
        CREATE TABLE users (id TEXT PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE refresh_tokens (hash TEXT PRIMARY KEY, user_id TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    public static string ConnectionString(string path, bool pooling) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWrite,
        Pooling = pooling,
        DefaultTimeout = 30,
    }.ToString();

    public static SqliteConnection Connect(string path, bool pooling)
    {
        var connection = new SqliteConnection(ConnectionString(path, pooling));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous = FULL; PRAGMA temp_store = MEMORY; PRAGMA journal_size_limit = 67108864;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Makes the tables in an empty database, with a new token secret unless one is given, in one transaction.</summary>
    public static void CreateIn(SqliteConnection connection, byte[]? secret = null)
    {
        Execute(connection, Create);
        try
        {
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "INSERT INTO meta (name, value) VALUES ($name, $value)";
                command.Parameters.AddWithValue("$name", SecretName);
                command.Parameters.AddWithValue("$value", secret ?? RandomNumberGenerator.GetBytes(32));
                command.ExecuteNonQuery();
            }

            Execute(connection, FormattableString.Invariant($"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {Version}; COMMIT;"));
        }
        catch
        {
            Execute(connection, "ROLLBACK;");
            throw;
        }
    }

    /// <summary>Whether the database still needs its tables; throws when it is damaged or not a store of this server.</summary>
    public static bool NeedsTables(SqliteConnection connection, string path)
    {
        var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
        if (check != "ok")
        {
            throw new StoreException("the store " + path + " is a damaged database (" + check?.ReplaceLineEndings("; ") + "); it was left as it is");
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), System.Globalization.CultureInfo.InvariantCulture);
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), System.Globalization.CultureInfo.InvariantCulture);
        if (applicationId == 0 && version == 0 && tables == 0)
        {
            return true;
        }

        if (applicationId != ApplicationId)
        {
            throw new StoreException("the store " + path + " is a database of another program");
        }

        if (version != Version)
        {
            throw new StoreException(FormattableString.Invariant($"the store {path} has layout {version}; this server reads layout {Version}"));
        }

        return false;
    }

    public static byte[] ReadSecret(SqliteConnection connection, string path) =>
        Scalar(connection, "SELECT value FROM meta WHERE name = '" + SecretName + "'") is byte[] { Length: >= 32 } secret
            ? secret
            : throw new StoreException("the store " + path + " has no token secret");

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
