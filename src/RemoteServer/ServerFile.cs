namespace Cubeway.RemoteServer;

/// <summary>
/// The store's files are owner-only (0600 on Unix): they hold every player's data and the key that signs their
/// tokens. The database's own side files take the store file's mode, so making the store right is enough.
/// </summary>
public static class ServerFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes an empty owner-only file; fails when one is already there.</summary>
    public static void CreateEmpty(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, NewFileOptions());
    }

    /// <summary>Copies <paramref name="source"/> to a new owner-only file, flushed to the disk before it returns.</summary>
    public static void CopyToNew(string source, string destination)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = new FileStream(destination, NewFileOptions());
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    /// <summary>Takes group and other access away from an existing file, as a store made by an older server had them.</summary>
    public static void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) != 0)
        {
            File.SetUnixFileMode(path, mode & OwnerOnly);
        }
    }

    private static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        return options;
    }
}
