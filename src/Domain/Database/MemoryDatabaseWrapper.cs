using Game.Application;
using Master;

namespace Game.Domain;

/// <summary>
/// Owns one database: loads it from its file on first use, and for the user database commits every
/// transaction by rewriting the whole file.
/// </summary>
public sealed class MemoryDatabaseWrapper : IDatabaseWritable, IDatabaseHelper
{
    private const string ResourcesPrefix = "Resources/";
    private const string ResourceExtension = ".bytes";

    private readonly string[] paths;
    private readonly MemoryDatabaseInstaller.Type type;
    private readonly TimeProvider timeProvider;
    private MemoryDatabase? database;

    /// <param name="paths">Candidate files, tried in turn; the first is where commits write.</param>
    /// <param name="type">
    /// The master file is the program's own, so an unreadable one stops the start; an unreadable user file is
    /// moved aside and the backup or an empty database used instead.
    /// </param>
    public MemoryDatabaseWrapper(IEnumerable<string> paths, MemoryDatabaseInstaller.Type type, TimeProvider? timeProvider = null)
    {
        this.paths = paths.ToArray();
        if (this.paths.Length == 0)
        {
            throw new ArgumentException("a database needs at least one file path", nameof(paths));
        }

        this.type = type;
        this.timeProvider = timeProvider ?? TimeProvider.System;
    }

    /// <summary>A wrapper whose database is already loaded; its file is written by the first commit.</summary>
    public MemoryDatabaseWrapper(MemoryDatabase database, IEnumerable<string> paths, MemoryDatabaseInstaller.Type type, TimeProvider? timeProvider = null)
        : this(paths, type, timeProvider)
    {
        this.database = database;
    }

    public string PrimaryPath => paths[0];

    public string BackupPath => PrimaryPath + ".bak";

    public MemoryDatabase Database
    {
        get
        {
            if (database is null)
            {
                foreach (var path in paths)
                {
                    if (CreateFromFile(path) is not null)
                    {
                        break;
                    }
                }

                if (database is null)
                {
                    CreateEmpty();
                }
            }

            return database!;
        }
    }

    /// <summary>
    /// Loads the database from <paramref name="path"/>: "Resources/X.ext" names the packaged resource X.bytes,
    /// anything else a file. A missing file keeps the current database (null before the first load).
    /// </summary>
    public MemoryDatabase? CreateFromFile(string path)
    {
        string filePath;
        if (path.StartsWith(ResourcesPrefix, StringComparison.Ordinal))
        {
            var dot = path.LastIndexOf('.');
            if (dot < 0)
            {
                Logger.Error("MemoryDatabase::CreateFromFile(" + path + ") file name should include extension");
                throw new InvalidOperationException("file name should not match Resources/ rule");
            }

            var resourceName = path[ResourcesPrefix.Length..dot];
            filePath = Path.Combine(ApplicationPaths.ResourcesDirectory, resourceName + ResourceExtension);
        }
        else
        {
            filePath = path;
        }

        if (!File.Exists(filePath))
        {
            var message = "MemoryDatabase::CreateFromFile(" + path + ") not found!";
            if (type == MemoryDatabaseInstaller.Type.Master)
            {
                Logger.Error(message);
                throw MasterDataException.Missing(filePath);
            }

            // A player's first start has no progress file yet: worth a line in the log, not an error.
            Logger.Info(message);

            return database;
        }

        var loaded = type == MemoryDatabaseInstaller.Type.Master ? ReadMaster(filePath) : ReadUser(filePath);
        if (loaded is not null)
        {
            database = loaded;
        }

        return database;
    }

    public MemoryDatabase CreateEmpty() => database = MemoryDatabase.Empty;

    public ImmutableBuilder Begin() => Database.ToImmutableBuilder();

    /// <summary>
    /// Makes the builder's database current and writes it to <see cref="PrimaryPath"/>; the previous file is
    /// kept as the backup. A failed write leaves the previous file in place and propagates.
    /// </summary>
    public void Commit(ImmutableBuilder builder)
    {
        database = builder.Build();
        var bytes = database.ToDatabaseBuilder().Build();
        try
        {
            AtomicFile.Write(PrimaryPath, bytes, BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("MemoryDatabase::Commit(" + PrimaryPath + ") failed: " + e.Message);
            throw;
        }
    }

    public void Rollback(ImmutableBuilder builder)
    {
    }

    public void Transaction(Action<ImmutableBuilder> update)
    {
        var builder = Begin();
        try
        {
            update(builder);
            Commit(builder);
        }
        catch (DatabaseRollbackException)
        {
            Rollback(builder);
        }
    }

    /// <summary>The bytes of the file as last written; the current database's bytes while no file exists yet.</summary>
    public byte[] GetRawData() =>
        File.Exists(PrimaryPath) ? File.ReadAllBytes(PrimaryPath) : Database.ToDatabaseBuilder().Build();

    private static MemoryDatabase ReadMaster(string filePath)
    {
        try
        {
            return new MemoryDatabase(File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw MasterDataException.Unreadable(filePath, e);
        }
    }

    // An unreadable user file must not stop every later start: it is moved aside (never deleted) and the
    // backup of the commit before it is used when that reads.
    private MemoryDatabase? ReadUser(string filePath)
    {
        if (TryRead(filePath) is { } current)
        {
            return current;
        }

        var backup = filePath + ".bak";
        if (File.Exists(backup) && TryRead(backup) is { } previous)
        {
            Logger.Warning("MemoryDatabase::CreateFromFile(" + filePath + ") uses the backup " + backup);
            return previous;
        }

        return null;
    }

    private MemoryDatabase? TryRead(string filePath)
    {
        try
        {
            return new MemoryDatabase(File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string moved;
            try
            {
                moved = AtomicFile.Quarantine(filePath, timeProvider.GetUtcNow());
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                moved = "(not moved: " + moveError.Message + ")";
            }

            Logger.Error("MemoryDatabase::CreateFromFile(" + filePath + ") unreadable, moved to " + moved + ": " + e.Message);
            return null;
        }
    }
}
