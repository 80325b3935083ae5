/*
 * Checks that the save failure notice follows the outcome of writing the user file. The test
 * blocks the file's temporary path with a folder, saves, frees the path and saves again, with a
 * frame after each save so that the notice can react.
 */
using Game.Domain;
using Game.View.Tests.Support;

namespace Game.View.Tests.Shell;

public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_notice_shows_while_the_user_file_cannot_be_written_and_goes_once_a_later_commit_writes_it()
    {
        var notice = fixture.Parts.SaveFailureNotice;
        var blocker = AtomicFile.TemporaryPath(MemoryDatabaseInstaller.UserDatabase.PrimaryPath);
        Assert.False(notice.IsShown);

        // A folder where the new file must go makes the write fail as a full or read-only disk would.
        Directory.CreateDirectory(blocker);
        GameInstaller.PlayStatisticsRepository.Save(new PlayStatisticsData("player", "level-1"));
        fixture.Host.Step();
        Assert.True(notice.IsShown);

        Directory.Delete(blocker);
        // Removing the folder is not enough to hide the notice; it takes a further save that
        // succeeds.
        GameInstaller.PlayStatisticsRepository.Save(new PlayStatisticsData("player", "level-2"));
        fixture.Host.Step();
        Assert.False(notice.IsShown);
    }
}
