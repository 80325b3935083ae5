using Cubeway.Tests.Support;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed class RemoteSettingsTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Theory]
    [InlineData("https://db.cubeway.example", true)]
    [InlineData("https://db.cubeway.example:8443/base/", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://127.5.6.7", true)]
    [InlineData("http://localhost:80", true)]
    [InlineData("http://[::1]:9000", true)]
    [InlineData("http://db.cubeway.example", false)]
    [InlineData("http://10.0.0.1", false)]
    [InlineData("http://localhost.cubeway.example", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@db.cubeway.example", false)]
    [InlineData("http://xn--ä/", false)]
    [InlineData("https://xn--ä.example/", false)]
    public void Only_https_or_loopback_http_is_accepted(string address, bool allowed)
    {
        Assert.Equal(allowed, RemoteSettings.IsAllowedAddress(new Uri(address)));
    }

    [Fact]
    public void Nothing_configured_means_the_embedded_store()
    {
        var settings = RemoteSettings.Load(directory.Path, static _ => null);

        Assert.False(settings.IsConfigured);
    }

    [Fact]
    public void Environment_wins_over_the_file_field_by_field()
    {
        File.WriteAllText(directory["remote.json"], """{"databaseUrl":"https://file.cubeway.example","authUrl":"https://auth.cubeway.example","apiKey":"from-file"}""");
        var environment = new Dictionary<string, string> { [RemoteSettings.DatabaseUrlVariable] = "http://127.0.0.1:7000" };

        var settings = RemoteSettings.Load(directory.Path, name => environment.GetValueOrDefault(name));

        Assert.Equal(new Uri("http://127.0.0.1:7000"), settings.DatabaseUrl);
        Assert.Equal(new Uri("https://auth.cubeway.example"), settings.AuthUrl);
        Assert.Equal("from-file", settings.ApiKey);
    }

    [Fact]
    public void Sign_in_address_defaults_to_the_database_address()
    {
        var environment = new Dictionary<string, string> { [RemoteSettings.DatabaseUrlVariable] = "https://db.cubeway.example" };

        var settings = RemoteSettings.Load(directory.Path, name => environment.GetValueOrDefault(name));

        Assert.Equal(settings.DatabaseUrl, settings.AuthUrl);
        Assert.Equal(string.Empty, settings.ApiKey);
    }

    [Theory]
    [InlineData("http://db.cubeway.example", null)]
    [InlineData("https://db.cubeway.example", "http://auth.cubeway.example")]
    [InlineData("not an address", null)]
    public void Refused_address_falls_back_to_the_embedded_store_with_an_error(string database, string? auth)
    {
        var environment = new Dictionary<string, string?>
        {
            [RemoteSettings.DatabaseUrlVariable] = database,
            [RemoteSettings.AuthUrlVariable] = auth,
        };
        using var log = new LogCapture();

        var settings = RemoteSettings.Load(directory.Path, name => environment.GetValueOrDefault(name));

        Assert.False(settings.IsConfigured);
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"databaseUrl\":\"http://xn--ä/\"}")]
    [InlineData("{\"databaseUrl\":\"https://db.cubeway.example\",\"authUrl\":\"https://xn--ä/\"}")]
    [InlineData("{\"databaseUrl\":\"no address\"}")]
    public void Unusable_file_is_moved_aside_with_one_error_naming_it_and_the_embedded_store_is_used(string text)
    {
        File.WriteAllText(directory["remote.json"], text);
        using var log = new LogCapture();
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 5, 30, 0, TimeSpan.Zero));

        var settings = RemoteSettings.Load(directory.Path, static _ => null, clock);

        Assert.False(settings.IsConfigured);
        Assert.Equal(["remote.json.corrupt-20261223T053000000Z"], directory.Files());
        var error = Assert.Single(log.Errors);
        Assert.Contains(directory["remote.json"], error, StringComparison.Ordinal);
    }

    [Fact]
    public void Address_from_the_environment_whose_host_cannot_be_read_is_refused()
    {
        using var log = new LogCapture();

        var settings = RemoteSettings.Load(directory.Path, name => name == RemoteSettings.DatabaseUrlVariable ? "http://xn--ä/" : null);

        Assert.False(settings.IsConfigured);
        Assert.NotEmpty(log.Errors);
    }
}
