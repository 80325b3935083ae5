using System.Text.RegularExpressions;
using Cubeway.Tests.Support;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed partial class EmbeddedRemoteServiceTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public async Task Anonymous_user_is_made_once_and_kept_across_restarts()
    {
        var first = new EmbeddedRemoteService(directory.Path);
        Assert.Null(first.CurrentUser);

        var user = await first.SignInAnonymouslyAsync();
        Assert.Matches(HexId(), user.UserId);
        Assert.Equal(user, await first.SignInAnonymouslyAsync());

        var restarted = new EmbeddedRemoteService(directory.Path);
        Assert.Equal(user, restarted.CurrentUser);
        Assert.NotEqual(user, await new EmbeddedRemoteService(directory["other"]).SignInAnonymouslyAsync());
    }

    [Fact]
    public async Task User_file_holds_the_user_id_and_a_kept_one_is_read_back()
    {
        var user = await new EmbeddedRemoteService(directory.Path).SignInAnonymouslyAsync();
        Assert.Equal("{\"UserId\":\"" + user.UserId + "\"}", File.ReadAllText(directory["remote-user.json"]));

        File.WriteAllText(directory["remote-user.json"], "{\"UserId\":\"kept\"}");
        Assert.Equal(new RemoteUser("kept"), new EmbeddedRemoteService(directory.Path).CurrentUser);
    }

    [Fact]
    public async Task Values_are_JSON_files_under_remote_path_for_path()
    {
        var service = new EmbeddedRemoteService(directory.Path);

        await service.SetRawJsonValueAsync("user/u1/clearData/100", "\"AAEC\"");
        await service.SetValueAsync("/public/score", 12);

        Assert.Equal("\"AAEC\"", File.ReadAllText(directory["remote/user/u1/clearData/100.json"]));
        Assert.Equal("12", await service.GetRawJsonValueAsync("public/score"));
        Assert.Null(await service.GetRawJsonValueAsync("public/missing"));

        await service.SetRawJsonValueAsync("public/score", "null");
        Assert.Null(await service.GetRawJsonValueAsync("public/score"));
    }

    [Theory]
    [InlineData("../escaped")]
    [InlineData("user/../../escaped")]
    [InlineData("/")]
    [InlineData("user/a\\..\\..\\escaped")]
    public async Task Path_that_could_leave_the_folder_is_refused(string path)
    {
        var service = new EmbeddedRemoteService(directory["data"]);

        await Assert.ThrowsAsync<RemoteServiceException>(() => service.SetRawJsonValueAsync(path, "1"));
        Assert.Empty(directory.Files());
    }

    [Fact]
    public async Task Malformed_JSON_is_not_stored()
    {
        var service = new EmbeddedRemoteService(directory.Path);

        await Assert.ThrowsAsync<RemoteServiceException>(() => service.SetRawJsonValueAsync("public/x", "{"));
        Assert.Empty(directory.Files());
    }

    [Theory]
    [InlineData("{\"UserId\":\"0123456789ab")]
    [InlineData("{\"UserId\":5}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    public async Task Unreadable_user_file_is_moved_aside_and_a_new_anonymous_user_signs_in(string text)
    {
        File.WriteAllText(directory["remote-user.json"], text);
        using var log = new LogCapture();
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 5, 30, 0, TimeSpan.Zero));

        var service = new EmbeddedRemoteService(directory.Path, clock);

        Assert.Null(service.CurrentUser);
        var error = Assert.Single(log.Errors);
        Assert.Contains(directory["remote-user.json"], error, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(directory["remote-user.json.corrupt-20261223T053000000Z"]));
        var user = await service.SignInAnonymouslyAsync();
        Assert.Matches(HexId(), user.UserId);
        Assert.Equal(user, new EmbeddedRemoteService(directory.Path).CurrentUser);
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HexId();
}
