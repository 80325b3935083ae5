/*
 * Tests MemoryDatabaseInstaller, the static holder of the master and user databases, with both its
 * directories pointed at temporary ones. The constructor redirects the paths and resets the
 * installer, the test triggers the loading, and Dispose puts the settings back. Since paths,
 * environment variable and installer belong to the whole process, the class joins a named
 * collection, whose tests xUnit runs one after another.
 */
using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain.Tests.Repositories;
using Master;

namespace Game.Domain.Tests.Database;

[Collection(ProcessWideDatabases.Name)]
public sealed class MemoryDatabaseInstallerTests : IDisposable
{
    private readonly TemporaryDirectory data = new();
    private readonly TemporaryDirectory resources = new();
    private readonly string? resourcesBefore = System.Environment.GetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable);

    public MemoryDatabaseInstallerTests()
    {
        ApplicationPaths.OverridePersistentDataPath(data.Path);
        System.Environment.SetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable, resources.Path);
        // Drops whatever an earlier test loaded, so that the next access reads from the paths just
        // set.
        MemoryDatabaseInstaller.Reset();
    }

    public void Dispose()
    {
        // Reset comes before the directories go, so no database of this test outlives its files.
        MemoryDatabaseInstaller.Reset();
        System.Environment.SetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable, resourcesBefore);
        ApplicationPaths.OverridePersistentDataPath(null);
        data.Dispose();
        resources.Dispose();
    }

    [Fact]
    public void MasterIsThePackagedResourceAndUserIsTheFileInTheDataDirectory()
    {
        Directory.CreateDirectory(Path.Combine(resources.Path, "MasterData"));
        File.WriteAllBytes(
            Path.Combine(resources.Path, "MasterData", "master.bytes"),
            new DatabaseBuilder().Append([new MapData("map", "Map", null)]).Build());

        Assert.Equal("Map", MemoryDatabaseInstaller.MasterReader.MapDataTable.FindById("map").Name);
        Assert.Empty(MemoryDatabaseInstaller.UserReader.LevelClearDataTable.All);

        MemoryDatabaseInstaller.UserWriter.Transaction(builder => builder.Diff([new LevelClearData("l", 1, 0, 0)]));

        Assert.Equal(data.Path + "/user", MemoryDatabaseInstaller.DefaultUserFilePath);
        Assert.Equal(File.ReadAllBytes(data["user"]), MemoryDatabaseInstaller.UserHelper.GetRawData());
        Assert.Same(MemoryDatabaseInstaller.UserReader, MemoryDatabaseInstaller.Databases[MemoryDatabaseInstaller.Type.User].Database);
        Assert.Equal([MemoryDatabaseInstaller.Type.Master, MemoryDatabaseInstaller.Type.User], MemoryDatabaseInstaller.Databases.Keys.Order());
    }

    [Fact]
    public void MissingPackagedMasterFileIsAStartUpErrorNamingIt()
    {
        var error = Assert.Throws<MasterDataException>(() => MemoryDatabaseInstaller.MasterReader);

        Assert.Contains(Path.Combine(resources.Path, "MasterData", "master.bytes"), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NothingIsLoadedUntilFirstUse()
    {
        // Loading would move this unreadable file aside, so its presence tells whether a load took
        // place.
        File.WriteAllBytes(data["user"], [0xC1]);

        _ = MemoryDatabaseInstaller.Databases;

        Assert.True(File.Exists(data["user"]));
        // Reading a table is what loads: the file is set aside and the database starts empty.
        Assert.Empty(MemoryDatabaseInstaller.UserReader.LevelClearDataTable.All);
        Assert.False(File.Exists(data["user"]));
    }
}
