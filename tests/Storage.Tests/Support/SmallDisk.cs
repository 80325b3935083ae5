using System.Diagnostics;

namespace Cubeway.Tests.Support;

/// <summary>
/// A real file system of a few hundred kilobytes (a size-limited tmpfs) mounted on a fresh folder, which a test can
/// fill up or make read-only. It needs the right to mount (root, as in CI); tests that use it are skipped otherwise.
/// </summary>
/// <remarks>
/// Permission bits do not stop root from writing, so a folder that really refuses writes has to come from the
/// file system itself.
/// </remarks>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private bool mounted;

    public SmallDisk(int kilobytes = 512)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubeway-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var error = Mount(Path, kilobytes);
        if (error is not null)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("cannot mount a small disk: " + error);
        }

        mounted = true;
    }

    /// <summary>Why no small disk can be mounted on this machine, or null when it can.</summary>
    public static string? UnavailableReason => Unavailable.Value;

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes a filler file until the file system refuses another byte.</summary>
    public void Fill()
    {
        var buffer = new byte[4096];
        using var filler = new FileStream(this["filler"], FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        try
        {
            while (true)
            {
                filler.Write(buffer);
            }
        }
        catch (IOException)
        {
        }

        // Whatever is left below one block goes too, so even a one-byte write fails.
        try
        {
            while (true)
            {
                filler.Write(buffer, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives the space of the filler back.</summary>
    public void Free() => File.Delete(this["filler"]);

    /// <summary>Remounts the file system read-only: every later write, rename or new file fails.</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    public void Dispose()
    {
        if (mounted)
        {
            mounted = false;
            _ = Run("umount", "-l", Path);
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small disk needs a Linux tmpfs";
        }

        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubeway-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            var error = Mount(probe, 64);
            if (error is not null)
            {
                return "no right to mount a small tmpfs here (" + error.Trim() + "); run as root with mount allowed";
            }

            _ = Run("umount", "-l", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    }

    private static string? Mount(string path, int kilobytes) =>
        Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k,mode=0755", "tmpfs", path);

    // The error text of the command, or null when it succeeded.
    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : program + " exited with " + process.ExitCode + ": " + errors;
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            return program + " cannot be run: " + exception.Message;
        }
    }
}
