using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cubeway.RemoteServer.Tests.Support;

/// <summary>
/// The stand-in server as a process of its own on a free loopback port, so a test can kill it with SIGKILL,
/// stop it as a service manager would, or read what it printed.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process process;
    private readonly List<string> output = [];
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, line) => Collect(line.Data);
        process.ErrorDataReceived += (_, line) => Collect(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Address { get; private set; } = null!;

    public int Id => process.Id;

    /// <summary>Every line printed so far, standard output and standard error together.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (output)
            {
                return [.. output];
            }
        }
    }

    /// <summary>Starts the server on <paramref name="storePath"/> and waits until it listens.</summary>
    public static async Task<ServerProcess> Start(string storePath, params string[] extra)
    {
        var server = new ServerProcess(Launch(storePath, extra));
        var exited = server.process.WaitForExitAsync();
        var first = await Task.WhenAny(server.listening.Task, exited, Task.Delay(StartTimeout));
        if (first != server.listening.Task)
        {
            var lines = string.Join('\n', server.Output);
            server.Dispose();
            throw new InvalidOperationException("the server did not start listening:\n" + lines);
        }

        server.Address = await server.listening.Task;
        return server;
    }

    /// <summary>Runs the server on a store it is expected to refuse, and gives its exit code and what it printed.</summary>
    public static async Task<(int ExitCode, IReadOnlyList<string> StandardError, IReadOnlyList<string> StandardOutput)> RunToExit(string storePath)
    {
        using var process = Launch(storePath, []);
        var standardOutput = process.StandardOutput.ReadToEndAsync();
        var standardError = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(StartTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new InvalidOperationException("the server kept running on a store it should refuse");
        }

        return (process.ExitCode, Lines(await standardError), Lines(await standardOutput));
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the machine's memory killer or an operator's kill -9 strikes.</summary>
    public async Task Kill()
    {
        process.Kill();
        await process.WaitForExitAsync();
    }

    /// <summary>SIGTERM, as a service manager stops a server, and waits for the exit code.</summary>
    public async Task<int> Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }

        using var timeout = new CancellationTokenSource(StartTimeout);
        await process.WaitForExitAsync(timeout.Token);
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    private static Process Launch(string storePath, string[] extra)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubeway.RemoteServer.dll"));
        foreach (var argument in (string[])["--urls", "http://127.0.0.1:0", "--store", storePath, .. extra])
        {
            start.ArgumentList.Add(argument);
        }

        // The console logger would colour and buffer its lines for a terminal.
        start.Environment["DOTNET_SYSTEM_CONSOLE_ALLOW_ANSI_COLOR_REDIRECTION"] = "0";
        start.Environment["Logging__Console__FormatterName"] = "simple";
        start.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        start.Environment["Logging__Console__FormatterOptions__ColorBehavior"] = "Disabled";
        return Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private void Collect(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.Add(line);
        }

        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
