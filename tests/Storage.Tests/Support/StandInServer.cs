using System.Text.Json.Nodes;
using Cubeway.RemoteServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Zerin.Remote;

namespace Cubeway.Tests.Support;

/// <summary>The stand-in remote server on a free loopback port, with its own store and clock.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private StandInServer(WebApplication app, string storePath, FakeTimeProvider clock)
    {
        this.app = app;
        StorePath = storePath;
        Clock = clock;
    }

    public FakeTimeProvider Clock { get; }

    public string StorePath { get; }

    public Uri Address => new(app.Urls.First());

    public static async Task<StandInServer> Start(string storePath, FakeTimeProvider clock, string? apiKey = null)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--store", storePath };
        if (apiKey is not null)
        {
            args.AddRange(["--api-key", apiKey]);
        }

        var app = RemoteServerApp.Build([.. args], clock);
        await app.StartAsync();
        return new StandInServer(app, storePath, clock);
    }

    /// <summary>Everything the server holds, in the JSON form its import reads: "users", "refreshTokens" and the tree of "values".</summary>
    public JsonObject ReadStore() => app.Services.GetRequiredService<ServerStore>().Export();

    public RemoteSettings Settings(string apiKey = "test-key") =>
        new() { DatabaseUrl = Address, AuthUrl = Address, ApiKey = apiKey };

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
