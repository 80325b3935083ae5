using System.Diagnostics;

namespace Cubeway.RemoteServer.Tests.Support;

/// <summary>
/// A tmpfs of a few megabytes mounted for one test, so a full disk is the kernel's own "no space left on device"
/// and not a fake. Mounting needs root on Linux; elsewhere the tests that need it are skipped with the reason.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> WhyNot = new(ProbeMount);
    private readonly string filler;

    private SmallDisk(string path)
    {
        Path = path;
        filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    /// <summary>Null when a small disk can be mounted here, else why not.</summary>
    public static string? Unavailable => WhyNot.Value;

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public static SmallDisk Mount(int megabytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubeway-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + megabytes + "m", "tmpfs", path) is { } error)
        {
            Directory.Delete(path);
            throw new InvalidOperationException("mount failed: " + error);
        }

        return new SmallDisk(path);
    }

    /// <summary>Writes one file until the disk refuses another byte.</summary>
    public void FillUp()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in (int[])[1 << 20, 1 << 16, 1 << 12, 1 << 9, 1])
        {
            var chunk = new byte[size];
            try
            {
                while (true)
                {
                    stream.Write(chunk);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    public void Free() => File.Delete(filler);

    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Path) is { } error)
        {
            throw new InvalidOperationException("remount failed: " + error);
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small tmpfs is mounted on Linux only";
        }

        try
        {
            using var disk = Mount(1);
            return null;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "no small tmpfs can be mounted here (it needs root): " + exception.Message;
        }
    }

    private static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error.Trim();
    }
}
