/*
 * Exercises AtomicFile in a real temporary directory. Write goes through a temporary file and
 * keeps the previous content at a backup path, while Quarantine renames a file out of the way.
 * Each test has a directory of its own, so the tests share no files.
 */
using Cubeway.Tests.Support;
namespace Game.Domain.Tests.Database;

public class AtomicFileTests
{
    [Fact]
    public void FirstWriteCreatesTheFileAndNoBackup()
    {
        using var directory = new TemporaryDirectory();
        var path = directory["user"];

        AtomicFile.Write(path, [1, 2, 3], path + ".bak");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bak"));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(path)));
    }

    [Fact]
    public void LaterWriteKeepsThePreviousContentAsBackup()
    {
        using var directory = new TemporaryDirectory();
        var path = directory["user"];
        AtomicFile.Write(path, [1], path + ".bak");
        // This write already makes a backup holding 1. The next must replace it with 2, so one
        // generation is kept.
        AtomicFile.Write(path, [2], path + ".bak");

        AtomicFile.Write(path, [3], path + ".bak");

        Assert.Equal([3], File.ReadAllBytes(path));
        Assert.Equal([2], File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void PiecesAreWrittenOneAfterTheOtherAndReadBackAcrossTheirBoundaries()
    {
        using var directory = new TemporaryDirectory();
        var path = directory["user"];
        var random = new Random(7);
        // Longer than the read-back's chunk, empty, and ending where a chunk would.
        byte[][] pieces = [new byte[70_000], [], [9], new byte[65_536 - 70_001 % 65_536]];
        foreach (var piece in pieces)
        {
            random.NextBytes(piece);
        }

        // The lengths 70,000 + 0 + 1 make 70,001, which is 4,465 past a multiple of 65,536; the
        // last piece adds 61,071, for a total of 131,072, exactly two chunks.
        AtomicFile.Write(path, pieces.Select(x => new ReadOnlyMemory<byte>(x)).ToArray(), path + ".bak");

        Assert.Equal(pieces.SelectMany(x => x).ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void FailedWriteLeavesTheOldFileAndReportsTheError()
    {
        using var directory = new TemporaryDirectory();
        var path = directory["user"];
        AtomicFile.Write(path, [1], path + ".bak");
        // A directory where the temporary file should go makes the write fail before anything is replaced.
        Directory.CreateDirectory(AtomicFile.TemporaryPath(path));

        Assert.ThrowsAny<Exception>(() => AtomicFile.Write(path, [2], path + ".bak"));

        Assert.Equal([1], File.ReadAllBytes(path));
    }

    [Fact]
    public void QuarantineMovesTheFileToATimeStampedNameAndNeverOverwrites()
    {
        using var directory = new TemporaryDirectory();
        var path = directory["user"];
        // 05:06:07.089 at nine hours ahead of UTC is 20:06:07.089 on the day before, which is the
        // stamp expected in the name.
        var now = new DateTimeOffset(2026, 12, 23, 5, 6, 7, 89, TimeSpan.FromHours(9));
        File.WriteAllBytes(path, [1]);
        var first = AtomicFile.Quarantine(path, now);
        File.WriteAllBytes(path, [2]);

        // Same path and same time would give the same name, so a distinct one has to be found for
        // the second file.
        var second = AtomicFile.Quarantine(path, now);

        Assert.Equal(path + ".corrupt-20261222T200607089Z", first);
        Assert.NotEqual(first, second);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));
        Assert.False(File.Exists(path));
    }
}
