using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed class DatabaseStorageTypeExtendTests : IDisposable
{
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;

    public DatabaseStorageTypeExtendTests()
    {
        Database.GetUserIdFunc = static () => "abc";
    }

    public void Dispose() => Database.GetUserIdFunc = savedUserIdFunc;

    [Theory]
    [InlineData(DatabaseStorageType.None, "")]
    [InlineData(DatabaseStorageType.Public, "public/")]
    [InlineData(DatabaseStorageType.Common, "common/")]
    [InlineData(DatabaseStorageType.Settings, "settings/")]
    [InlineData(DatabaseStorageType.User, "user/{0}/")]
    [InlineData(DatabaseStorageType.Admin, "admin/")]
    [InlineData(DatabaseStorageType.Hidden, "hidden/")]
    [InlineData(DatabaseStorageType.Custom, "custom/")]
    [InlineData((DatabaseStorageType)8, "")]
    [InlineData((DatabaseStorageType)(-1), "")]
    public void Prefix_of_each_storage_type(DatabaseStorageType type, string prefix)
    {
        Assert.Equal(prefix, type.ToPath());
    }

    [Theory]
    [InlineData(DatabaseStorageType.User, "clearData/1234", null, "user/abc/clearData/1234")]
    [InlineData(DatabaseStorageType.User, "/x", null, "/x")]
    [InlineData(DatabaseStorageType.Public, "/x", null, "/x")]
    [InlineData(DatabaseStorageType.Public, "a/b", null, "public/a/b")]
    [InlineData(DatabaseStorageType.Public, "", null, "public/")]
    [InlineData(DatabaseStorageType.None, "a", null, "a")]
    [InlineData(DatabaseStorageType.Hidden, "a/", null, "hidden/a/")]
    [InlineData(DatabaseStorageType.Custom, "a", 7, "custom/a/7")]
    [InlineData(DatabaseStorageType.Custom, "a/", "b", "custom/a/b")]
    [InlineData(DatabaseStorageType.Custom, "a", "/b", "/b")]
    [InlineData(DatabaseStorageType.Admin, "x", 7, "admin/x")]
    public void Path_is_the_prefix_joined_with_the_path(DatabaseStorageType type, string path, object? option, string expected)
    {
        Assert.Equal(expected, DatabaseStorageTypeExtend.MakePath(type, path, option));
    }

    [Fact]
    public void Custom_path_without_option_fails_for_option()
    {
        var error = Assert.Throws<ArgumentNullException>(() => DatabaseStorageTypeExtend.MakePath(DatabaseStorageType.Custom, "a", null));
        Assert.Equal("option", error.ParamName);
    }

    [Fact]
    public void User_path_without_user_id_function_fails()
    {
        Database.GetUserIdFunc = null;

        var error = Assert.Throws<ArgumentNullException>(() => DatabaseStorageTypeExtend.MakePath(DatabaseStorageType.User, "a", null));
        Assert.Equal("Cannot get UserId. `Database.GetUserIdFunc` is not set", error.ParamName);
    }

    [Fact]
    public void User_path_reads_the_user_id_at_each_call()
    {
        var id = "first";
        Database.GetUserIdFunc = () => id;
        Assert.Equal("user/first/p", DatabaseStorageTypeExtend.MakePath(DatabaseStorageType.User, "p", null));

        id = "second";
        Assert.Equal("user/second/p", DatabaseStorageTypeExtend.MakePath(DatabaseStorageType.User, "p", null));
    }
}
