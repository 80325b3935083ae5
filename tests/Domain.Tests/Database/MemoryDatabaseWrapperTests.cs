/*
 * Tests MemoryDatabaseWrapper on real files: loading with quarantine and backup, transactions and
 * batches, refused writes and the background writer. Many tests commit through one wrapper, then
 * build a second on the same path with User(), which has to read from disk as a new start of the
 * game would. A commit concerns both memory and disk, so the tests compare the wrapper's Database,
 * the file bytes and the .bak beside it. A directory placed at the temporary path makes writes
 * fail until it is deleted. Log messages are collected in two lists from the shared logger.
 */
using Cubeway.Tests.Support;
using Game.Application;
using Master;
using R3;

namespace Game.Domain.Tests.Database;

public sealed class MemoryDatabaseWrapperTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// The logger is a shared instance, so messages may arrive from other threads and other tests;
    /// the lists are locked and searched by path.
    /// </summary>
    private readonly List<string> errors = [];
    private readonly List<string> infos = [];
    private readonly IDisposable errorLog;
    private readonly IDisposable infoLog;
    /// <summary>
    /// A frozen clock makes the time stamp in quarantine names predictable.
    /// </summary>
    private readonly FixedTimeProvider time = new(new DateTimeOffset(2026, 12, 23, 5, 30, 0, TimeSpan.Zero));

    public MemoryDatabaseWrapperTests()
    {
        errorLog = Logger.Instance.OnLogError.Subscribe(message =>
        {
            lock (errors)
            {
                errors.Add(message);
            }
        });
        infoLog = Logger.Instance.OnLogInfo.Subscribe(message =>
        {
            lock (infos)
            {
                infos.Add(message);
            }
        });
    }

    private string UserPath => directory["user"];

    /// <summary>
    /// Each call gives a wrapper that has loaded nothing yet, so a second call on the same path
    /// shows what really reached the file.
    /// </summary>
    private MemoryDatabaseWrapper User() => new([UserPath], MemoryDatabaseInstaller.Type.User, time);

    /// <summary>
    /// The path belongs to this test, so it picks out this test's messages. The copy is made under
    /// the lock, as a late message could otherwise change the list during the search.
    /// </summary>
    private List<string> ErrorsAbout(string path)
    {
        lock (errors)
        {
            return errors.Where(x => x.Contains(path, StringComparison.Ordinal)).ToList();
        }
    }

    public void Dispose()
    {
        errorLog.Dispose();
        infoLog.Dispose();
        directory.Dispose();
    }

    /// <summary>
    /// Adds the row or replaces the one with the same level id; other rows stay. After a=1, a call
    /// with a=2 leaves one row a with PlayNum 2.
    /// </summary>
    private static void AddClear(ImmutableBuilder builder, string levelId, int playNum) =>
        builder.Diff([new LevelClearData(levelId, playNum, 0, 0)]);

    private static int PlayNum(MemoryDatabase database, string levelId) => database.LevelClearDataTable.FindByLevelId(levelId).PlayNum;

    [Fact]
    public void MissingUserFileGivesAnEmptyDatabaseAndSaysSoAsInformation()
    {
        var wrapper = User();

        Assert.Empty(wrapper.Database.LevelClearDataTable.All);

        // A first start has no progress yet: that is news for the log, not an error on the console.
        Assert.Empty(ErrorsAbout(UserPath));
        lock (infos)
        {
            Assert.Equal(["MemoryDatabase::CreateFromFile(" + UserPath + ") not found!"], infos.Where(x => x.Contains(UserPath, StringComparison.Ordinal)));
        }
        // Loading alone does not create the file; that is left to the first commit.
        Assert.False(File.Exists(UserPath));
    }

    [Fact]
    public void TransactionCommitsToTheFileAndTheNextLoadReadsIt()
    {
        var wrapper = User();

        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        wrapper.Transaction(builder => AddClear(builder, "b", 2));

        Assert.Equal(2, PlayNum(wrapper.Database, "b"));
        Assert.Equal(wrapper.Database.ToDatabaseBuilder().Build(), File.ReadAllBytes(UserPath));
        Assert.Equal(File.ReadAllBytes(UserPath), wrapper.GetRawData());
        var reloaded = User().Database;
        Assert.Equal((1, 2), (PlayNum(reloaded, "a"), PlayNum(reloaded, "b")));
        // The backup is one commit behind: it was taken before b was added.
        Assert.Equal(["a"], new MemoryDatabase(File.ReadAllBytes(UserPath + ".bak")).LevelClearDataTable.All.Select(x => x.LevelId));
    }

    [Fact]
    public void RollbackLeavesTheDatabaseAndTheFileBytesUnchanged()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        var database = wrapper.Database;

        // Transaction swallows DatabaseRollbackException as a request to give up the update, so
        // the call returns normally.
        wrapper.Transaction(builder =>
        {
            AddClear(builder, "a", 5);
            throw new DatabaseRollbackException();
        });

        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Same(database, wrapper.Database);
    }

    [Fact]
    public void OtherErrorsFromTheUpdatePropagateAndChangeNothing()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        var database = wrapper.Database;

        // Unlike a rollback, this exception reaches the caller, but the update is dropped just the
        // same.
        Assert.Throws<InvalidOperationException>(() => wrapper.Transaction(builder =>
        {
            AddClear(builder, "a", 5);
            throw new InvalidOperationException("boom");
        }));

        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Same(database, wrapper.Database);
    }

    [Fact]
    public void ABatchReachesTheFileAsOneCommitAndAnErrorInItUndoesAllOfIt()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        var database = wrapper.Database;

        // The inner transaction has completed by the time of the throw, so the batch must restore
        // the database from before it began.
        Assert.Throws<InvalidOperationException>(() => wrapper.Batch(() =>
        {
            wrapper.Transaction(builder => AddClear(builder, "a", 2));
            throw new InvalidOperationException("boom");
        }));

        Assert.Same(database, wrapper.Database);
        Assert.Equal(before, File.ReadAllBytes(UserPath));

        wrapper.Batch(() =>
        {
            wrapper.Transaction(builder => AddClear(builder, "a", 3));
            // A nested batch joins the outer one: its end writes nothing.
            wrapper.Batch(() => wrapper.Transaction(builder => AddClear(builder, "b", 1)));
            // Inside the batch the changes can already be read, while the file still has the old
            // bytes.
            Assert.Equal(3, PlayNum(wrapper.Database, "a"));
            Assert.Equal(before, File.ReadAllBytes(UserPath));
        });

        var reloaded = User().Database;
        Assert.Equal((3, 1), (PlayNum(reloaded, "a"), PlayNum(reloaded, "b")));
        // One commit: the backup is the file from before the batch.
        Assert.Equal(before, File.ReadAllBytes(UserPath + ".bak"));
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Commits
    {
        FirstCommitOfANewFile,
        CommitAfterTheFileWasRead,
        EveryTableOfTheUserInOneBatch,
        BatchUndoneByAnErrorThenACommit,
        RollbackThenACommit,
        FailedCommitThenARetry,
        FileSetAsideForItsBackupThenACommit,
    }

    // A commit writes the tables it did not change from the bytes it kept of them; whatever led to the commit, the
    // file must be what encoding the whole database gives.
    [Theory]
    [InlineData(Commits.FirstCommitOfANewFile)]
    [InlineData(Commits.CommitAfterTheFileWasRead)]
    [InlineData(Commits.EveryTableOfTheUserInOneBatch)]
    [InlineData(Commits.BatchUndoneByAnErrorThenACommit)]
    [InlineData(Commits.RollbackThenACommit)]
    [InlineData(Commits.FailedCommitThenARetry)]
    [InlineData(Commits.FileSetAsideForItsBackupThenACommit)]
    public void EveryCommitWritesWhatEncodingTheWholeDatabaseWrites(Commits commits)
    {
        var wrapper = User();
        // Two commits to two different tables give the other cases a file, a backup and tables
        // that the next commit leaves alone.
        if (commits != Commits.FirstCommitOfANewFile)
        {
            wrapper.Transaction(builder => AddClear(builder, "a", 1));
            wrapper.Transaction(builder => builder.Diff([new MapLevelClearData("m", "a", true, false, 4)]));
        }

        switch (commits)
        {
            case Commits.FirstCommitOfANewFile:
                wrapper.Transaction(builder => AddClear(builder, "a", 1));
                break;
            case Commits.CommitAfterTheFileWasRead:
                // A new wrapper, so the bytes of the unchanged tables come from the file and not
                // from an earlier encoding.
                wrapper = User();
                wrapper.Transaction(builder => AddClear(builder, "b", 1));
                break;
            case Commits.EveryTableOfTheUserInOneBatch:
                wrapper.Batch(() =>
                {
                    wrapper.Transaction(builder => AddClear(builder, "a", 2));
                    wrapper.Transaction(builder => builder.Diff([new MapLevelClearData("m", "b", true, true, 3)]));
                    wrapper.Transaction(builder => builder.Diff([new LevelData("user_map_m", new(4, 6), null, null, "user_map_M")]));
                    wrapper.Transaction(builder => builder.Diff([new PlayStatisticsData("player", "b")]));
                });
                break;
            case Commits.BatchUndoneByAnErrorThenACommit:
                // The undone batch touched two tables. The commit after it changes a third, so
                // bytes kept from the batch would show up in the file.
                Assert.Throws<InvalidOperationException>(() => wrapper.Batch(() =>
                {
                    wrapper.Transaction(builder => AddClear(builder, "b", 1));
                    wrapper.Transaction(builder => builder.Diff([new MapLevelClearData("m", "b", true, true, 3)]));
                    throw new InvalidOperationException("boom");
                }));
                wrapper.Transaction(builder => builder.Diff([new PlayStatisticsData("player", "a")]));
                break;
            case Commits.RollbackThenACommit:
                wrapper.Transaction(builder =>
                {
                    AddClear(builder, "b", 1);
                    throw new DatabaseRollbackException();
                });
                wrapper.Transaction(builder => builder.Diff([new MapLevelClearData("m", "a", true, true, 3)]));
                break;
            case Commits.FailedCommitThenARetry:
                Directory.CreateDirectory(AtomicFile.TemporaryPath(UserPath));
                // This row stays in memory only. The retry changes another table and still has to
                // write b.
                wrapper.Transaction(builder => AddClear(builder, "b", 1));
                Assert.False(wrapper.IsSaved.CurrentValue);
                Directory.Delete(AtomicFile.TemporaryPath(UserPath));
                wrapper.Transaction(builder => builder.Diff([new MapLevelClearData("m", "b", true, true, 3)]));
                Assert.True(wrapper.IsSaved.CurrentValue);
                break;
            case Commits.FileSetAsideForItsBackupThenACommit:
                // Falls back on the backup, which is from the first commit: it has row a but no
                // map clears, so the table bytes kept from the second commit no longer fit.
                Assert.True(wrapper.SetAsideUnusable("a test"));
                Assert.Empty(wrapper.Database.MapLevelClearDataTable.All);
                wrapper.Transaction(builder => AddClear(builder, "c", 1));
                break;
        }

        Assert.Equal(wrapper.Database.ToDatabaseBuilder().Build(), File.ReadAllBytes(UserPath));
    }

    [Fact]
    public void FailedWriteKeepsTheOldFileReportsTheFailureAndTheNextCommitWritesEverything()
    {
        var wrapper = User();
        var saved = new List<bool>();
        // Subscribing delivers the current value at once, here true.
        using var _ = wrapper.IsSaved.Subscribe(saved.Add);
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        Directory.CreateDirectory(AtomicFile.TemporaryPath(UserPath));

        wrapper.Transaction(builder => AddClear(builder, "a", 2));

        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Single(ErrorsAbout(UserPath), x => x.StartsWith("MemoryDatabase::Commit(", StringComparison.Ordinal));
        // The game plays on from memory; the next commit that can be written takes this change with it.
        Assert.Equal(2, PlayNum(wrapper.Database, "a"));
        Directory.Delete(AtomicFile.TemporaryPath(UserPath));
        wrapper.Transaction(builder => AddClear(builder, "b", 1));
        var reloaded = User().Database;
        Assert.Equal((2, 1), (PlayNum(reloaded, "a"), PlayNum(reloaded, "b")));
        // True from the subscription, false from the refused commit, true from the last. The first
        // commit adds nothing, since an unchanged value is not sent again.
        Assert.Equal([true, false, true], saved);
    }

    [SmallDiskFact]
    public void OnAFullDiskCommitsKeepTheLastWrittenFileAndTheProgressIsWrittenOnceThereIsRoomAgain()
    {
        using var disk = new SmallDisk();
        var path = disk["user"];
        var wrapper = new MemoryDatabaseWrapper([path], MemoryDatabaseInstaller.Type.User, time);
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(path);
        disk.Fill();

        wrapper.Transaction(builder => AddClear(builder, "a", 2));
        wrapper.Transaction(builder => AddClear(builder, "b", 1));

        Assert.False(wrapper.IsSaved.CurrentValue);
        Assert.Equal(before, File.ReadAllBytes(path));
        // No temporary file is left over from the refused writes, and there is no .bak, as the
        // file has been written just once.
        Assert.Equal(["filler", "user"], Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        disk.Free();
        // Row c is the only change here, but the write carries a=2 and b along.
        wrapper.Transaction(builder => AddClear(builder, "c", 1));
        Assert.True(wrapper.IsSaved.CurrentValue);
        var reloaded = new MemoryDatabaseWrapper([path], MemoryDatabaseInstaller.Type.User, time).Database;
        Assert.Equal((2, 1, 1), (PlayNum(reloaded, "a"), PlayNum(reloaded, "b"), PlayNum(reloaded, "c")));
    }

    [Fact]
    public void ResourcePathWithoutExtensionFails()
    {
        var wrapper = new MemoryDatabaseWrapper(["Resources/MasterData/master"], MemoryDatabaseInstaller.Type.Master);

        var error = Assert.Throws<InvalidOperationException>(() => wrapper.CreateFromFile("Resources/MasterData/master"));

        Assert.Equal("file name should not match Resources/ rule", error.Message);
        // The log line names the path, which the exception does not.
        Assert.Contains("MemoryDatabase::CreateFromFile(Resources/MasterData/master) file name should include extension", ErrorsAbout("Resources/MasterData/master"));
    }

    /// <summary>
    /// The label goes into the file name; the bytes must fail to load, and that includes a file of
    /// length zero.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "garbage", [0xC1, 0xFF, 0x00, 0x13] },
        { "nil header value", [0x81, 0xA1, (byte)'a', 0xC0] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableMasterFileIsAStartUpErrorNamingTheFile(string name, byte[] bytes)
    {
        var path = directory["master-" + name.Replace(' ', '-') + ".bytes"];
        File.WriteAllBytes(path, bytes);
        var wrapper = new MemoryDatabaseWrapper([path], MemoryDatabaseInstaller.Type.Master);

        var error = Assert.Throws<MasterDataException>(() => wrapper.Database);

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // A master file is not quarantined and has no fallback: the error ends the load and the
        // file stays where it is.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void MissingMasterFileIsAStartUpErrorNamingTheFile()
    {
        var path = directory["master.bytes"];
        var wrapper = new MemoryDatabaseWrapper([path], MemoryDatabaseInstaller.Type.Master);

        var error = Assert.Throws<MasterDataException>(() => wrapper.Database);

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Private, so the public theories below take the names as strings and parse them.
    /// </summary>
    private enum Damage
    {
        Garbage,
        Truncated,
        // The damage below still parses: a reader that takes what it can silently drops a table.
        FlippedBitInATableName,
        FlippedBitInTheTableCount,
        FlippedBitInAnOffset,
        ByteAddedAtTheEnd,
    }

    /// <summary>
    /// Reads the current user file and returns a damaged copy; the caller writes it back. It needs
    /// a commit beforehand, or there is no file to read. The bit flips turn one bit over with XOR
    /// and keep the length.
    /// </summary>
    private byte[] Damaged(Damage damage)
    {
        var good = File.ReadAllBytes(UserPath);
        switch (damage)
        {
            case Damage.Garbage:
                return [0x86, 0xFF, 0xFF, 0xFF, .. good[4..]];
            case Damage.Truncated:
                return good[..(good.Length - 3)];
            case Damage.FlippedBitInATableName:
                // "map_level_clear_data" becomes "map_level_clear_dat`".
                var name = System.Text.Encoding.ASCII.GetBytes(MapLevelClearDataTable.TableName);
                // The start of the name plus its length minus one is its last letter: 0x61 with
                // the lowest bit flipped is 0x60.
                var at = good.AsSpan().IndexOf(name) + name.Length - 1;
                good[at] ^= 0x01;
                return good;
            case Damage.FlippedBitInTheTableCount:
                // The first byte carries the table count in its low bits. For six tables, 6 XOR 2
                // is 4, so the header would announce two tables fewer than follow.
                good[0] ^= 0x02;
                return good;
            case Damage.FlippedBitInAnOffset:
                // The last byte of the second table's offset, right after its name and the array's 0x92 0xD2.
                var second = System.Text.Encoding.ASCII.GetBytes(PlayStatisticsDataTable.TableName);
                // Past the name, +0 is 0x92, +1 is 0xD2 and +2 to +5 are the four offset bytes,
                // highest first. Flipping the lowest bit of the last one shifts the offset by one.
                good[good.AsSpan().IndexOf(second) + second.Length + 5] ^= 0x01;
                return good;
            default:
                return [.. good, 0x90];
        }
    }

    [Theory]
    [InlineData(nameof(Damage.Garbage))]
    [InlineData(nameof(Damage.Truncated))]
    [InlineData(nameof(Damage.FlippedBitInATableName))]
    [InlineData(nameof(Damage.FlippedBitInTheTableCount))]
    [InlineData(nameof(Damage.FlippedBitInAnOffset))]
    [InlineData(nameof(Damage.ByteAddedAtTheEnd))]
    public void DamagedUserFileIsQuarantinedAndTheBackupUsed(string damageName)
    {
        var damage = Enum.Parse<Damage>(damageName);
        var writer = User();
        // This first state becomes the backup when the second commit replaces it. PlayNum 1 thus
        // marks the backup and 2 the damaged file.
        writer.Transaction(builder => AddClear(builder, "a", 1));
        writer.Transaction(builder =>
        {
            AddClear(builder, "a", 2);
            AddClear(builder, "b", 1);
            builder.Diff([new MapLevelClearData("m", "a", true, false, 2)]);
        });
        var bad = Damaged(damage);
        File.WriteAllBytes(UserPath, bad);

        var database = User().Database;

        Assert.Equal(1, PlayNum(database, "a"));
        var quarantined = Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        Assert.Equal(UserPath + ".corrupt-20261223T053000000Z", quarantined);
        Assert.Equal(bad, File.ReadAllBytes(quarantined));
        // Falling back does not restore the user file; it is written again by the next commit. The
        // backup is read where it lies.
        Assert.False(File.Exists(UserPath));
        Assert.True(File.Exists(UserPath + ".bak"));
        Assert.Contains(ErrorsAbout(UserPath), x => x.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first pair is out of order, the second repeats a key.
    /// </summary>
    [Theory]
    [InlineData("b", "a")]
    [InlineData("a", "a")]
    public void UserFileWhoseTableIsNotInStrictKeyOrderIsQuarantinedAndTheBackupUsed(string first, string second)
    {
        // Damage inside a compressed table can reorder or repeat keys; a binary search would then miss records.
        var writer = User();
        // Two commits, so that a backup with PlayNum 1 exists.
        writer.Transaction(builder => AddClear(builder, "a", 1));
        writer.Transaction(builder => AddClear(builder, "a", 2));
        var empty = MemoryDatabase.Empty;
        // AppendSorted writes the rows in the order given, which allows a table that is well
        // formed apart from its key order. PlayNum 3 tells its rows from the 1 in the backup.
        var bad = new DatabaseBuilder()
            .Append(empty.LevelDataTable.All)
            .Append(empty.PlayStatisticsDataTable.All)
            .Append(empty.MapLevelClearDataTable.All)
            .AppendSorted(LevelClearDataTable.TableName, [new LevelClearData(first, 3, 0, 0), new LevelClearData(second, 3, 0, 0)])
            .Append(empty.MapDataTable.All)
            .Append(empty.MapLevelDataTable.All)
            .Build();
        File.WriteAllBytes(UserPath, bad);

        Assert.Equal(1, PlayNum(User().Database, "a"));

        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"))));
    }

    [Theory]
    [InlineData(nameof(Damage.Garbage))]
    [InlineData(nameof(Damage.Truncated))]
    public void DamagedUserFileWithoutABackupGivesAnEmptyDatabase(string damageName)
    {
        var writer = User();
        // A single commit leaves no backup, because there was no earlier file to keep.
        writer.Transaction(builder => AddClear(builder, "a", 1));
        File.WriteAllBytes(UserPath, Damaged(Enum.Parse<Damage>(damageName)));

        var wrapper = User();

        Assert.Empty(wrapper.Database.LevelClearDataTable.All);
        Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));

        // The next commit starts a fresh file; nothing was deleted.
        wrapper.Transaction(builder => AddClear(builder, "b", 1));
        Assert.Equal(1, PlayNum(User().Database, "b"));
        Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));
    }

    [Fact]
    public void DamagedUserFileAndBackupAreBothQuarantinedAndTheDatabaseIsEmpty()
    {
        var writer = User();
        writer.Transaction(builder => AddClear(builder, "a", 1));
        writer.Transaction(builder => AddClear(builder, "a", 2));
        // Both files are unreadable, so the fallback fails as well and an empty database is the
        // last resort.
        File.WriteAllBytes(UserPath, [0xC1]);
        File.WriteAllBytes(UserPath + ".bak", [0xC1]);

        Assert.Empty(User().Database.LevelClearDataTable.All);

        Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        // The backup keeps its own name in front of the stamp, so the pattern above does not count
        // it.
        Assert.Single(Directory.GetFiles(directory.Path, "user.bak.corrupt-*"));
    }

    [Fact]
    public void GetRawDataBeforeAnyCommitIsTheEmptyDatabaseFile()
    {
        // With no file there are no bytes to return, so the result is the encoding of an empty
        // database.
        Assert.Equal(MemoryDatabase.Empty.ToDatabaseBuilder().Build(), User().GetRawData());
    }

    [Fact]
    public void CommitsWrittenInTheBackgroundReachTheFileInOrderAndEveryReadOfItIsAWholeCommittedState()
    {
        var wrapper = User();
        var frames = new FakeFrameProvider();
        // Committed before the background writer starts, so the file exists when the reader thread
        // first opens it.
        wrapper.Transaction(builder => AddClear(builder, "a", 0));
        wrapper.WriteInBackground(frames);
        // Filled by the reader thread alone and looked at only after Join, so it needs no lock.
        var seen = new List<int>();
        using var stop = new CancellationTokenSource();
        // A second thread reads the file while the commits go to it, as the upload or another process would.
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Decoding the whole file and finding the row would fail on a half written file.
                seen.Add(PlayNum(new MemoryDatabase(File.ReadAllBytes(UserPath)), "a"));
            }
        });
        reader.Start();

        for (var n = 1; n <= 200; n++)
        {
            wrapper.Transaction(builder => AddClear(builder, "a", n));
        }

        // Flush returns once the commits handed over are dealt with; the reader is stopped only
        // then, so its reads overlap the writing to the end.
        wrapper.Flush();
        stop.Cancel();
        reader.Join();
        Assert.Equal(wrapper.Database.ToDatabaseBuilder().Build(), File.ReadAllBytes(UserPath));
        Assert.Equal(200, PlayNum(User().Database, "a"));
        // Commits may be passed over for a newer one, but the file never goes back to an older one.
        Assert.Equal(seen.Order(), seen);
        wrapper.StopWritingInBackground();
    }

    [Fact]
    public void WhateverReadsTheFileWaitsForTheCommitsHandedToTheWriter()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 0));
        // The frames of this provider are not advanced here: waiting for the file must not depend
        // on a frame.
        wrapper.WriteInBackground(new FakeFrameProvider());
        wrapper.Transaction(builder => AddClear(builder, "a", 1));

        // The upload reads the file it sends.
        Assert.Equal(wrapper.Database.ToDatabaseBuilder().Build(), wrapper.GetRawData());

        wrapper.Transaction(builder => AddClear(builder, "a", 2));
        // Stopping waits for the pending write, so a new wrapper finds a=2 right away.
        wrapper.StopWritingInBackground();
        Assert.Equal(2, PlayNum(User().Database, "a"));
        // Written on the committing thread again: the file has the commit as it returns.
        wrapper.Transaction(builder => AddClear(builder, "a", 3));
        Assert.Equal(3, PlayNum(User().Database, "a"));
    }

    [Fact]
    public void AWriteTheDiskRefusesInTheBackgroundIsSaidAtTheNextFrameAndTheNextWriteThatGoesThroughSaysSoAgain()
    {
        var wrapper = User();
        var frames = new FakeFrameProvider();
        var saved = new List<bool>();
        using var _ = wrapper.IsSaved.Subscribe(saved.Add);
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        wrapper.WriteInBackground(frames);
        Directory.CreateDirectory(AtomicFile.TemporaryPath(UserPath));

        wrapper.Transaction(builder => AddClear(builder, "a", 2));
        // Waits until the write has been tried, so the result exists but has not yet been
        // reported.
        wrapper.Flush();

        // The outcome is taken up on the game thread, whose streams the notice listens to.
        Assert.Equal([true], saved);
        // One frame passes the outcome to IsSaved.
        frames.Advance();
        Assert.Equal([true, false], saved);
        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Single(ErrorsAbout(UserPath), x => x.StartsWith("MemoryDatabase::Commit(", StringComparison.Ordinal));
        Directory.Delete(AtomicFile.TemporaryPath(UserPath));
        wrapper.Transaction(builder => AddClear(builder, "b", 1));
        wrapper.Flush();
        frames.Advance();
        Assert.Equal([true, false, true], saved);
        var reloaded = User().Database;
        Assert.Equal((2, 1), (PlayNum(reloaded, "a"), PlayNum(reloaded, "b")));
        // Nothing stays registered for frames once the outcome has been delivered.
        Assert.Equal(0, frames.GetRegisteredCount());
        wrapper.StopWritingInBackground();
    }

    [Fact]
    public void AQuitAfterARefusedBackgroundWriteWritesTheProgressOnceMore()
    {
        var wrapper = User();
        wrapper.WriteInBackground(new FakeFrameProvider());
        Directory.CreateDirectory(AtomicFile.TemporaryPath(UserPath));
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        // Makes sure the write was refused while the directory was still there; without waiting,
        // the writer could run after the delete and succeed.
        wrapper.Flush();
        Directory.Delete(AtomicFile.TemporaryPath(UserPath));

        // No frame came between the refused write and the quit.
        wrapper.WriteIfUnsaved();

        // No Advance follows either, so the value must be up to date as WriteIfUnsaved returns,
        // and the file with it.
        Assert.True(wrapper.IsSaved.CurrentValue);
        Assert.Equal(1, PlayNum(User().Database, "a"));
        wrapper.StopWritingInBackground();
    }
}
