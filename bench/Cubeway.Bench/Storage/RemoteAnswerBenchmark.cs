/*
 * Runs two scenarios in turn, each with its own loopback listener and a client pointed at it. The
 * client's anonymous sign-in makes the request, the listener's answer routine misbehaves, and Fail
 * turns the expected exception into text for the printed line. Limits are printed beside the
 * figures but not compared with them, so the exit code is 0 even when a figure is over its limit.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zerin.Remote;

namespace Cubeway.Bench.Storage;

/// <summary>
/// The remote client against two misbehaving remotes on loopback, each figure beside its limit: a first start's
/// sign-up that never gets an answer (how long until the game goes on), and an answer of 1 GB (how much the client
/// reads and allocates before it stops).
/// </summary>
public static class RemoteAnswerBenchmark
{
    /// <summary>
    /// Counts payload only: 1,073,741,824 bytes, or 16,384 chunks of 64 KB.
    /// </summary>
    private const long HugeAnswerBytes = 1L << 30;

    public static int Run(string[] args)
    {
        _ = args;
        Game.Application.Logger.WriteToConsole = false;
        SilentSignUp().GetAwaiter().GetResult();
        HugeAnswer().GetAwaiter().GetResult();
        return 0;
    }

    private static async Task SilentSignUp()
    {
        // The routine writes nothing and holds the connection open until the listener's token is
        // cancelled, so only the client's own time limit can end the call earlier.
        using var listener = new Listener(static (_, token) => Task.Delay(Timeout.Infinite, token));
        using var client = new RestRemoteService(listener.Settings, TimeProvider.System, null);
        var clock = Stopwatch.StartNew();
        var message = await Fail(client.SignInAnonymouslyAsync());
        Console.WriteLine(FormattableString.Invariant(
            $"first-start sign-up against a silent remote: gave up after {clock.Elapsed.TotalSeconds:F2} s (limit {RemoteSettings.DefaultSignUpTimeout.TotalSeconds:F0} s, request timeout {RemoteSettings.DefaultTimeout.TotalSeconds:F0} s): {message}"));
    }

    private static async Task HugeAnswer()
    {
        // Written by the listener's task and read here, hence the interlocked access. It counts
        // bytes handed to the socket, which can be more than the client has read.
        long sent = 0;
        using var listener = new Listener(async (stream, token) =>
        {
            // A chunked answer carries no Content-Length, so the client can't refuse it by its
            // announced size and has to notice while reading.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), token);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            // Each chunk is its length in hexadecimal, a line break, the data and another line
            // break; 65,536 bytes give the header "10000".
            var header = Encoding.ASCII.GetBytes(chunk.Length.ToString("X", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
            // Ends at the full size, or earlier when a write fails because the client has closed
            // the connection.
            while (Interlocked.Read(ref sent) < HugeAnswerBytes)
            {
                await stream.WriteAsync(header, token);
                await stream.WriteAsync(chunk, token);
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        using var client = new RestRemoteService(listener.Settings, TimeProvider.System, null);
        GC.Collect();
        var process = Process.GetCurrentProcess();
        var workingSetBefore = process.WorkingSet64;
        // Counted over all threads, since the client's asynchronous work may continue on any pool
        // thread.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var message = await Fail(client.SignInAnonymouslyAsync());
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // Process keeps the values it has read, so the peak needs a refresh. That peak covers the
        // life of the process, not this scenario alone.
        process.Refresh();
        Console.WriteLine(FormattableString.Invariant(
            $"answer of {HugeAnswerBytes >> 20} MB: the remote got {Interlocked.Read(ref sent) >> 20} MB out, the client allocated {allocated / (1024.0 * 1024.0):F1} MB, peak working set {process.PeakWorkingSet64 >> 20} MB (was {workingSetBefore >> 20} MB; cap {RestRemoteService.MaxAnswerBytes >> 20} MB): {message}"));
    }

    /// <summary>
    /// Only RemoteServiceException becomes a message; any other exception passes through and ends
    /// the run. A call that succeeds gives "no error".
    /// </summary>
    private static async Task<string> Fail(Task task)
    {
        try
        {
            await task;
            return "no error";
        }
        catch (RemoteServiceException exception)
        {
            return exception.Message;
        }
    }

    /// <summary>Takes connections on a free loopback port, reads each request's headers and answers with the given routine.</summary>
    private sealed class Listener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which is known only once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public Listener(Func<NetworkStream, CancellationToken, Task> answer)
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var connection = await listener.AcceptTcpClientAsync(stop.Token);
                    // Each connection has its own task, so a stalled answer does not keep the next
                    // connection from being accepted.
                    _ = Task.Run(async () =>
                    {
                        using (connection)
                        {
                            try
                            {
                                var stream = connection.GetStream();
                                var buffer = new byte[4096];
                                var seen = string.Empty;
                                // Headers may arrive in pieces, so the search covers all the text
                                // so far: a blank line split between two reads is still found.
                                while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal))
                                {
                                    var read = await stream.ReadAsync(buffer, stop.Token);
                                    // Zero bytes mean the client closed its side before the
                                    // headers were complete, so no answer is given.
                                    if (read == 0)
                                    {
                                        return;
                                    }

                                    seen += Encoding.ASCII.GetString(buffer, 0, read);
                                }

                                await answer(stream, stop.Token);
                            }
                            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
                            {
                            }
                        }
                    });
                }
            });
        }

        public RemoteSettings Settings
        {
            get
            {
                // Reads the port actually bound, and serves both the database and the sign-in
                // address from this one listener.
                var address = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/");
                return new RemoteSettings { DatabaseUrl = address, AuthUrl = address, ApiKey = "key" };
            }
        }

        public void Dispose()
        {
            // Cancelling comes first, to release the pending accept, the reads and a silent answer
            // that would otherwise wait forever.
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }
    }
}
