using System.Text;
using Microsoft.Data.Sqlite;

namespace Cubeway.RemoteServer;

/// <summary>
/// Makes the file named by --store a usable store before the server takes a request: a new one where there is
/// none, the old JSON form imported, and anything else refused with a message that names the file. A file that
/// cannot be used is never changed.
/// </summary>
internal static class StoreFile
{
    private static readonly byte[] DatabaseHeader = Encoding.ASCII.GetBytes("SQLite format 3\0");

    public static void Prepare(string path, TimeProvider clock, ILogger logger)
    {
        if (Directory.Exists(path))
        {
            throw new StoreException("the store " + path + " is a folder");
        }

        if (!File.Exists(path))
        {
            try
            {
                ServerFile.CreateEmpty(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new StoreException("the store " + path + " cannot be made: " + exception.Message, exception);
            }

            CreateTables(path);
            logger.NewStore(path);
            return;
        }

        switch (Form(path))
        {
            case StoreForm.Empty:
                ServerFile.MakeOwnerOnly(path);
                CreateTables(path);
                logger.NewStore(path);
                break;
            case StoreForm.Database:
                Check(path);
                break;
            case StoreForm.Json:
                JsonStoreImport.Run(path, clock, logger);
                break;
            default:
                throw new StoreException("the store " + path + " is neither a database nor a JSON store; it was left as it is");
        }
    }

    private static StoreForm Form(string path)
    {
        var start = new byte[DatabaseHeader.Length];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StoreException("the store " + path + " cannot be read: " + exception.Message, exception);
        }

        if (read == 0)
        {
            return StoreForm.Empty;
        }

        if (start.AsSpan(0, read).SequenceEqual(DatabaseHeader))
        {
            return StoreForm.Database;
        }

        // The old server wrote an indented object; an editor may have put a byte-order mark before it.
        var text = start.AsSpan(0, read);
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        // Anything that starts as JSON is read as JSON, so the message can say what in it is not a store.
        var first = text.TrimStart(" \t\r\n"u8);
        return first.Length > 0 && "{[\"-0123456789tfn"u8.Contains(first[0]) ? StoreForm.Json : StoreForm.Other;
    }

    private static void CreateTables(string path)
    {
        try
        {
            using var connection = StoreSchema.Connect(path, pooling: false);
            StoreSchema.CreateIn(connection);
        }
        catch (SqliteException exception)
        {
            throw new StoreException("the store " + path + " cannot be made: " + exception.Message, exception);
        }
    }

    private static void Check(string path)
    {
        // A store the server may read but not write would answer every write with an error; say so now instead.
        try
        {
            using var writable = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StoreException("the store " + path + " cannot be written: " + exception.Message, exception);
        }

        // The write-ahead log and its index take the store's mode when they are made; old ones are tightened too.
        foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
        {
            ServerFile.MakeOwnerOnly(file);
        }

        try
        {
            using var connection = StoreSchema.Connect(path, pooling: false);
            if (StoreSchema.NeedsTables(connection, path))
            {
                StoreSchema.CreateIn(connection);
            }
            else
            {
                StoreSchema.ReadSecret(connection, path);
            }

        }
        catch (SqliteException exception)
        {
            throw new StoreException("the store " + path + " cannot be used as a database: " + exception.Message + "; it was left as it is", exception);
        }
    }

    private enum StoreForm
    {
        Empty,
        Database,
        Json,
        Other,
    }
}
