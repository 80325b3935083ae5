using Game.Application;
using Master;
using R3;

namespace Game.Domain;

/// <summary>
/// Owns one database: loads it from its file on first use, and for the user database commits every
/// transaction by rewriting the whole file.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Kept: a database's owner lives as long as the installer holds it, for the whole process.")]
public sealed class MemoryDatabaseWrapper : IDatabaseWritable, IDatabaseHelper
{
    private const string ResourcesPrefix = "Resources/";
    private const string ResourceExtension = ".bytes";

    private readonly string[] paths;
    private readonly MemoryDatabaseInstaller.Type type;
    private readonly TimeProvider timeProvider;
    private MemoryDatabase? database;

    // The file the current database was read from or last written to; null for an empty one made in memory.
    private string? databaseFile;

    // The file last written, kept table by table, so that a commit encodes only the tables it changed.
    private EncodedDatabase? encoded;

    // While set, commits are written on its thread instead of the committing one.
    private CommitWriter? writer;

    private int batchDepth;
    private bool batchChanged;
    private readonly ReactiveProperty<bool> saved = new(true);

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

    /// <summary>
    /// False from a commit whose file could not be written until one that could: meanwhile the game plays on from
    /// the database in memory, and every later commit tries to write all of it again.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> IsSaved => saved;

    public string BackupPath => PrimaryPath + ".bak";

    /// <summary>
    /// Writes every later commit on a thread of its own, in order, so the frame that commits does not wait for the disk;
    /// whether it was saved is taken up by the next frame of <paramref name="frameProvider"/>. Whatever reads or moves
    /// the file first waits for the writes handed over. A kill or power cut can lose only the commit being written then,
    /// leaving the one before it, whole, as it would a moment earlier with writes on the committing thread.
    /// </summary>
    public void WriteInBackground(FrameProvider frameProvider)
    {
        ArgumentNullException.ThrowIfNull(frameProvider);
        StopWritingInBackground();
        writer = new CommitWriter(WriteFile, Taken, frameProvider);
    }

    /// <summary>Waits for the commits handed over to be written, takes up whether they were, and writes on the committing thread again.</summary>
    public void StopWritingInBackground()
    {
        var stopping = writer;
        writer = null;
        stopping?.Stop();
    }

    /// <summary>Waits until every commit made so far is written (or refused by the disk); from any thread.</summary>
    public void Flush() => writer?.Flush();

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
        FlushAndTake();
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

    public MemoryDatabase CreateEmpty()
    {
        databaseFile = null;
        return database = MemoryDatabase.Empty;
    }

    /// <summary>
    /// For a file that reads but whose content cannot be used (a map that cannot be built from it): moves the file
    /// the current database came from aside, as an unreadable one is, and takes the backup when that is another
    /// file that reads, else an empty database.
    /// </summary>
    /// <returns>False when the current database came from no file, so there is nothing left to set aside.</returns>
    public bool SetAsideUnusable(string reason)
    {
        FlushAndTake();
        if (database is null || databaseFile is null)
        {
            return false;
        }

        var unusable = databaseFile;
        AtomicFile.SetAside(unusable, timeProvider.GetUtcNow(), "its content cannot be used: " + reason);
        if (unusable == PrimaryPath && File.Exists(BackupPath) && TryRead(BackupPath) is { } previous)
        {
            Logger.Warning("MemoryDatabase::SetAsideUnusable(" + unusable + ") uses the backup " + BackupPath);
            database = previous;
            databaseFile = BackupPath;
            return true;
        }

        CreateEmpty();
        return true;
    }

    public ImmutableBuilder Begin() => Database.ToImmutableBuilder();

    /// <summary>
    /// Makes the builder's database current and writes it to <see cref="PrimaryPath"/>; the previous file is
    /// kept as the backup. A failed write leaves the previous file in place and <see cref="IsSaved"/> false.
    /// </summary>
    public void Commit(ImmutableBuilder builder)
    {
        database = builder.Build();
        if (batchDepth > 0)
        {
            // Written once, when the outermost batch ends.
            batchChanged = true;
            return;
        }

        Write();
    }

    public void Batch(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (batchDepth > 0)
        {
            work();
            return;
        }

        var before = database;
        var beforeFile = databaseFile;
        batchDepth = 1;
        batchChanged = false;
        try
        {
            work();
        }
        catch
        {
            database = before;
            databaseFile = beforeFile;
            throw;
        }
        finally
        {
            batchDepth = 0;
        }

        if (batchChanged)
        {
            batchChanged = false;
            Write();
        }
    }

    /// <summary>Writes the database again if the last commit could not; for a quit that no later change will follow.</summary>
    public void WriteIfUnsaved()
    {
        FlushAndTake();
        if (!saved.Value && database is not null && batchDepth == 0)
        {
            Write();
            // No frame follows a quit to take the outcome up.
            FlushAndTake();
        }
    }

    private void Write()
    {
        if (writer is not null)
        {
            writer.Write(database!);
            return;
        }

        Taken(WriteFile(database!));
    }

    private void FlushAndTake()
    {
        writer?.Flush();
        writer?.TakeOutcome();
    }

    // A full or read-only disk must neither stop the game nor lose what the player did: the change stays in
    // memory, the failure is said once per commit, and the next commit writes the whole database again.
    // On the writer's thread while it writes in the background: it touches nothing the game thread reads.
    private bool WriteFile(MemoryDatabase committed)
    {
        var file = encoded ??= new EncodedDatabase();
        file.Update(committed);
        try
        {
            AtomicFile.Write(PrimaryPath, file.Pieces, BackupPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("MemoryDatabase::Commit(" + PrimaryPath + ") failed: " + e.Message);
            return false;
        }
    }

    private void Taken(bool written)
    {
        if (!written)
        {
            saved.Value = false;
            return;
        }

        databaseFile = PrimaryPath;
        if (!saved.Value)
        {
            Logger.Info("MemoryDatabase::Commit(" + PrimaryPath + ") written again");
            saved.Value = true;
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
    public byte[] GetRawData()
    {
        Flush();
        return File.Exists(PrimaryPath) ? File.ReadAllBytes(PrimaryPath) : Database.ToDatabaseBuilder().Build();
    }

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
            databaseFile = filePath;
            return current;
        }

        var backup = filePath + ".bak";
        if (File.Exists(backup) && TryRead(backup) is { } previous)
        {
            Logger.Warning("MemoryDatabase::CreateFromFile(" + filePath + ") uses the backup " + backup);
            databaseFile = backup;
            return previous;
        }

        return null;
    }

    private MemoryDatabase? TryRead(string filePath)
    {
        try
        {
            return MemoryDatabase.ReadComplete(File.ReadAllBytes(filePath));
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
