using Cubeway.Tests.Support;
using Game.Application;
using Master;
using R3;

namespace Game.Domain.Tests.Database;

public sealed class MemoryDatabaseWrapperTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();
    private readonly List<string> errors = [];
    private readonly List<string> infos = [];
    private readonly IDisposable errorLog;
    private readonly IDisposable infoLog;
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

    private MemoryDatabaseWrapper User() => new([UserPath], MemoryDatabaseInstaller.Type.User, time);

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
        Assert.Equal(["a"], new MemoryDatabase(File.ReadAllBytes(UserPath + ".bak")).LevelClearDataTable.All.Select(x => x.LevelId));
    }

    [Fact]
    public void RollbackLeavesTheDatabaseAndTheFileBytesUnchanged()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        var database = wrapper.Database;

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

        Assert.Throws<InvalidOperationException>(() => wrapper.Transaction(builder =>
        {
            AddClear(builder, "a", 5);
            throw new InvalidOperationException("boom");
        }));

        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Same(database, wrapper.Database);
    }

    [Fact]
    public void FailedWriteKeepsTheOldFileAndReportsTheFailure()
    {
        var wrapper = User();
        wrapper.Transaction(builder => AddClear(builder, "a", 1));
        var before = File.ReadAllBytes(UserPath);
        Directory.CreateDirectory(AtomicFile.TemporaryPath(UserPath));

        Assert.ThrowsAny<Exception>(() => wrapper.Transaction(builder => AddClear(builder, "a", 2)));

        Assert.Equal(before, File.ReadAllBytes(UserPath));
        Assert.Contains(ErrorsAbout(UserPath), x => x.StartsWith("MemoryDatabase::Commit(", StringComparison.Ordinal));
        // The in-memory database has moved on; the next successful commit writes it.
        Assert.Equal(2, PlayNum(wrapper.Database, "a"));
    }

    [Fact]
    public void ResourcePathWithoutExtensionFails()
    {
        var wrapper = new MemoryDatabaseWrapper(["Resources/MasterData/master"], MemoryDatabaseInstaller.Type.Master);

        var error = Assert.Throws<InvalidOperationException>(() => wrapper.CreateFromFile("Resources/MasterData/master"));

        Assert.Equal("file name should not match Resources/ rule", error.Message);
        Assert.Contains("MemoryDatabase::CreateFromFile(Resources/MasterData/master) file name should include extension", ErrorsAbout("Resources/MasterData/master"));
    }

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

    private enum Damage
    {
        Garbage,
        Truncated,
    }

    private byte[] Damaged(Damage damage)
    {
        var good = File.ReadAllBytes(UserPath);
        return damage == Damage.Garbage ? [0x86, 0xFF, 0xFF, 0xFF, .. good[4..]] : good[..(good.Length - 3)];
    }

    [Theory]
    [InlineData(nameof(Damage.Garbage))]
    [InlineData(nameof(Damage.Truncated))]
    public void DamagedUserFileIsQuarantinedAndTheBackupUsed(string damageName)
    {
        var damage = Enum.Parse<Damage>(damageName);
        var writer = User();
        writer.Transaction(builder => AddClear(builder, "a", 1));
        writer.Transaction(builder => AddClear(builder, "a", 2));
        var bad = Damaged(damage);
        File.WriteAllBytes(UserPath, bad);

        var database = User().Database;

        Assert.Equal(1, PlayNum(database, "a"));
        var quarantined = Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        Assert.Equal(UserPath + ".corrupt-20261223T053000000Z", quarantined);
        Assert.Equal(bad, File.ReadAllBytes(quarantined));
        Assert.False(File.Exists(UserPath));
        Assert.True(File.Exists(UserPath + ".bak"));
        Assert.Contains(ErrorsAbout(UserPath), x => x.Contains("unreadable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(Damage.Garbage))]
    [InlineData(nameof(Damage.Truncated))]
    public void DamagedUserFileWithoutABackupGivesAnEmptyDatabase(string damageName)
    {
        var writer = User();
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
        File.WriteAllBytes(UserPath, [0xC1]);
        File.WriteAllBytes(UserPath + ".bak", [0xC1]);

        Assert.Empty(User().Database.LevelClearDataTable.All);

        Assert.Single(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        Assert.Single(Directory.GetFiles(directory.Path, "user.bak.corrupt-*"));
    }

    [Fact]
    public void GetRawDataBeforeAnyCommitIsTheEmptyDatabaseFile()
    {
        Assert.Equal(MemoryDatabase.Empty.ToDatabaseBuilder().Build(), User().GetRawData());
    }
}
