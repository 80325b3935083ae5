using System.Net;
using System.Net.Sockets;
using System.Text;
using Zerin.Remote;

namespace Cubeway.Tests.Support;

/// <summary>
/// An HTTP listener on a free loopback port that takes every connection and answers it badly, as a broken or hostile
/// remote would: never, with a junk status line, or with an endless body.
/// </summary>
public sealed class MisbehavingServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<NetworkStream, MisbehavingServer, CancellationToken, Task> answer;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> connections = [];
    private readonly Task accepting;
    private long bytesSent;
    private int requests;

    private MisbehavingServer(Func<NetworkStream, MisbehavingServer, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        accepting = AcceptAsync();
    }

    public Uri Address => new("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/");

    /// <summary>How many body bytes the server got to send before the client stopped reading.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    public int Requests => Volatile.Read(ref requests);

    public RemoteSettings Settings => new() { DatabaseUrl = Address, AuthUrl = Address, ApiKey = "key" };

    /// <summary>Reads each request and keeps the connection open without a word.</summary>
    public static MisbehavingServer NeverAnswering() =>
        new(static (_, _, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>Answers with these bytes as its status line, then an empty JSON body.</summary>
    public static MisbehavingServer WithStatusLine(byte[] statusLine) =>
        new(async (stream, _, token) =>
        {
            await stream.WriteAsync(statusLine, token);
            await stream.WriteAsync("\r\nContent-Type: application/json\r\nContent-Length: 2\r\n\r\n{}"u8.ToArray(), token);
        });

    /// <summary>Answers 200 with a chunked JSON string body of <paramref name="totalBytes"/>, sent as fast as it is read.</summary>
    public static MisbehavingServer WithBodyOf(long totalBytes) =>
        new(async (stream, server, token) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), token);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            var header = Encoding.ASCII.GetBytes(chunk.Length.ToString("X", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
            for (long sent = 0; sent < totalBytes; sent += chunk.Length)
            {
                await stream.WriteAsync(header, token);
                await stream.WriteAsync(chunk, token);
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
                Interlocked.Add(ref server.bytesSent, chunk.Length);
            }

            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
        });

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        lock (connections)
        {
            connections.ForEach(static c => c.Dispose());
        }

        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            lock (connections)
            {
                connections.Add(client);
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            await ReadHeadersAsync(stream, stop.Token);
            Interlocked.Increment(ref requests);
            await answer(stream, this, stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client hung up, which is what a capped client does.
        }
    }

    private static async Task ReadHeadersAsync(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (!(seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("the client closed the connection");
            }

            seen.Add(one[0]);
        }
    }
}
