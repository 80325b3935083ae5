/*
 * Exercises LevelClearRepository against a real user file in a temporary directory: merging plays
 * and clears, refusing bad input, listing keys and raising events. Each test gets empty databases
 * from the field initializer and reaches the repository through GameInstaller. Records are
 * compared as tuples of level id, plays, clears and fewest hands.
 */
using R3;

namespace Game.Domain.Tests.Repositories;

[Collection(ProcessWideDatabases.Name)]
public sealed class LevelClearRepositoryTests : IDisposable
{
    private readonly InstalledDatabases databases = new();

    public void Dispose() => databases.Dispose();

    private static LevelClearRepository Repository => GameInstaller.LevelClearRepository;

    private static (string?, int, int, int) Fields(ILevelClearData x) => (x.LevelId, x.PlayNum, x.ClearNum, x.ClearMinHand);

    [Fact]
    public void SavesMergeIntoTheStoredRecord()
    {
        var saved = new List<(string?, int, int, int)>();
        // Copies the values when the event arrives, so the list shows the state after each save.
        using var subscription = Repository.OnSaved.Subscribe(x => saved.Add(Fields(x)));

        Assert.True(Repository.SaveAsCleared("L", 7));
        Assert.True(Repository.SaveAsMissed("L"));
        Assert.True(Repository.SaveAsCleared("L", 5));
        Assert.True(Repository.SaveAsCleared("L", 9));

        // Each save adds a play, and only a clear adds a clear. The miss leaves the best hand
        // count at 7, clearing in 5 lowers it, and clearing in 9 keeps 5.
        Assert.Equal([("L", 1, 1, 7), ("L", 2, 1, 7), ("L", 3, 2, 5), ("L", 4, 3, 5)], saved);
        Assert.Equal(("L", 4, 3, 5), Fields(Repository.Load("L")));
        // Reads the file anew, which shows that the merged record reached the disk and not just
        // memory.
        Assert.Equal(("L", 4, 3, 5), Fields(databases.ReadUserFile().LevelClearDataTable.FindByLevelId("L")));
    }

    [Fact]
    public void MissOnANeverPlayedLevelIsOnePlayWithoutAClear()
    {
        Repository.SaveAsMissed("never");

        var record = Repository.Load("never");
        Assert.Equal(("never", 1, 0, 0), Fields(record));
        Assert.False(record.Cleared);
    }

    [Fact]
    public void ClearWithoutHandsFailsAndStoresNothing()
    {
        var error = Assert.Throws<ArgumentException>(() => Repository.SaveAsCleared("L", 0));

        Assert.Equal("クリアしたのにクリア手数が記録されていません", error.Message);
        Assert.False(Repository.LoadSafe("L", out var data));
        Assert.Null(data);
        // The user database starts without a file, so its absence shows that the refused clear
        // wrote nothing.
        Assert.False(File.Exists(databases.UserFile));
    }

    [Fact]
    public void SavingAForeignRecordRaisesSaveFailedAndIsNotImplemented()
    {
        var failed = new List<ILevelClearData>();
        using var subscription = Repository.OnSaveFailed.Subscribe(failed.Add);
        var foreign = new ForeignLevelClear();

        // The failure is reported twice: subscribers receive the record, and the caller still gets
        // the exception.
        Assert.Throws<NotImplementedException>(() => Repository.Save(foreign));

        Assert.Equal([foreign], failed);
        Assert.Empty(Repository.GetAllKeys());
    }

    [Fact]
    public void MergingRecordsOfDifferentLevelsFails()
    {
        var error = Assert.Throws<ArgumentException>(() =>
            LevelClearRepository.MergedData(new LevelClearData("a", 1, 0, 0), new LevelClearData("b", 1, 0, 0)));

        Assert.Equal("LevelId が異なります data1.LevelId=a, data2.LevelId=b", error.Message);
    }

    /// <summary>
    /// Zero means that no clear is recorded yet, so a plain minimum would be wrong: 4 and 0 must
    /// give 4, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 4, 4)]
    [InlineData(4, 0, 4)]
    [InlineData(4, 6, 4)]
    [InlineData(6, 4, 4)]
    public void MinHandTreatsZeroAsNoValue(int hand1, int hand2, int expected) =>
        Assert.Equal(expected, LevelClearRepository.MinHand(hand1, hand2));

    [Fact]
    public void KeysAndNewRecords()
    {
        // Saved as b, then a, to show that keys come back sorted by id.
        Repository.SaveAsMissed("b");
        Repository.SaveAsMissed("a");

        Assert.Equal(["a", "b"], Repository.GetAllKeys());
        // New only creates a record; the Load of the same id below still finds nothing.
        Assert.Equal(("x", 0, 0, 0), Fields(Repository.New("x")));
        Assert.Throws<KeyNotFoundException>(() => Repository.Load("x"));
    }

    /// <summary>
    /// Implements the interface without being a LevelClearData, which is what makes Save refuse it.
    /// </summary>
    private sealed class ForeignLevelClear : ILevelClearData
    {
        public string? LevelId => "L";

        public int PlayNum => 1;

        public int ClearNum => 0;

        public int ClearMinHand => 0;

        public bool Cleared => false;
    }
}
