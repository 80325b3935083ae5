using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed class RemotePathTests
{
    [Theory]
    [InlineData("user/abc/clearData/1", new[] { "user", "abc", "clearData", "1" })]
    [InlineData("/x", new[] { "x" })]
    [InlineData("user//clearData/", new[] { "user", "clearData" })]
    [InlineData("a/..b/c.", new[] { "a", "..b", "c." })]
    public void Path_splits_into_its_names(string path, string[] expected)
    {
        Assert.Equal(expected, RemotePath.Split(path));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData("..")]
    [InlineData("user/../../etc")]
    [InlineData("user/./x")]
    [InlineData("user/a\\..\\..\\b")]
    [InlineData("C:/x")]
    [InlineData("a/b\0c")]
    [InlineData("a/b\nc")]
    public void Path_that_is_empty_or_could_climb_is_refused(string? path)
    {
        Assert.Null(RemotePath.Split(path));
    }
}
