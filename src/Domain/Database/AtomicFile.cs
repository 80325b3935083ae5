using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Game.Application;

namespace Game.Domain;

/// <summary>
/// Writes a file so that a crash, a kill or a full disk at any moment leaves either its old or its new
/// content under its name, and moves unreadable files aside instead of deleting them.
/// </summary>
public static class AtomicFile
{
    private const int ReplaceAttempts = 5;
    private const int ReadBackChunk = 64 * 1024;
    private static readonly TimeSpan ReplaceRetryDelay = TimeSpan.FromMilliseconds(50);

    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/>, flushes it to the disk, checks that it
    /// reads back the same and renames it over the old file, which stays as <paramref name="backupPath"/>. On failure the old file is untouched and
    /// the error propagates.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath) =>
        Write(path, [new ReadOnlyMemory<byte>(bytes.ToArray())], backupPath);

    /// <summary>
    /// <see cref="Write(string, ReadOnlySpan{byte}, string?)"/> for a file given in pieces, written one after the
    /// other, so that a file kept in parts need not be copied into one array first.
    /// </summary>
    public static void Write(string path, IReadOnlyList<ReadOnlyMemory<byte>> pieces, string? backupPath)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(fullPath);
        try
        {
            // Unbuffered: each piece goes to the file as it is, with no copy through a buffer of the stream's own.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
            {
                for (var i = 0; i < pieces.Count; i++)
                {
                    stream.Write(pieces[i].Span);
                }

                stream.Flush(flushToDisk: true);
                ReadBack(stream, pieces, temporary);
            }

            Replace(temporary, fullPath, backupPath is null ? null : Path.GetFullPath(backupPath));
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        FlushDirectory(directory);
    }

    /// <summary>
    /// Writes, renames and removes a small file in <paramref name="directory"/> the way every commit writes the user
    /// file, so that a folder which takes no writes (read-only, full) is found before the game starts rather than
    /// after the player's first clear. Throws the file system's error when it fails.
    /// </summary>
    public static void CheckWritable(string directory)
    {
        var probe = Path.Combine(Path.GetFullPath(directory), "cubeway.probe-" + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Write(probe, "a commit fits here\n"u8, backupPath: null);
        }
        finally
        {
            TryDelete(probe);
        }
    }

    /// <summary>Renames an unreadable file to <paramref name="path"/> + ".corrupt-" + a UTC time stamp and returns the new name.</summary>
    public static string Quarantine(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Moves a file that cannot be used aside with <see cref="Quarantine"/> and logs one error line naming both
    /// names and the reason, so whoever reads on can go on with defaults without losing the file.
    /// </summary>
    /// <returns>The new name, or null when the file could not be moved either.</returns>
    public static string? SetAside(string path, DateTimeOffset now, string reason)
    {
        try
        {
            var moved = Quarantine(path, now);
            Logger.Error(path + " is unreadable and was moved to " + moved + ": " + reason);
            return moved;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.Error(path + " is unreadable and is ignored (it could not be moved aside: " + exception.Message + "): " + reason);
            return null;
        }
    }

    private static void Replace(string temporary, string path, string? backupPath)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (File.Exists(path))
                {
                    // Links the old file to the backup name, then renames the new one over it: the name never goes missing.
                    File.Replace(temporary, path, backupPath, ignoreMetadataErrors: true);
                }
                else
                {
                    File.Move(temporary, path, overwrite: true);
                }

                return;
            }
            catch (Exception e) when (OperatingSystem.IsWindows() && attempt < ReplaceAttempts && e is IOException or UnauthorizedAccessException)
            {
                // Another process (a virus scanner, a backup tool) may hold the file open for a moment.
                Thread.Sleep(ReplaceRetryDelay);
            }
        }
    }

    // What the file system gives back is what the old name will point to: a copy that differs is never renamed
    // over a good file.
    private static void ReadBack(FileStream stream, IReadOnlyList<ReadOnlyMemory<byte>> pieces, string path)
    {
        stream.Position = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBackChunk);
        try
        {
            var total = 0L;
            for (var i = 0; i < pieces.Count; i++)
            {
                var expected = pieces[i].Span;
                var offset = 0;
                while (offset < expected.Length)
                {
                    var read = stream.Read(buffer, 0, Math.Min(ReadBackChunk, expected.Length - offset));
                    if (read == 0 || !buffer.AsSpan(0, read).SequenceEqual(expected.Slice(offset, read)))
                    {
                        throw new IOException("the file " + path + " reads back different from what was written");
                    }

                    offset += read;
                }

                total += expected.Length;
            }

            if (stream.Length != total)
            {
                throw new IOException("the file " + path + " reads back " + stream.Length + " bytes instead of " + total);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Flushes a folder's entries to the disk: a rename is durable only once the folder that holds the name is flushed
    /// too. Windows has no such step.
    /// </summary>
    public static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const int readOnly = 0;
        var fd = Native.open(Encoding.UTF8.GetBytes(directory + "\0"), readOnly);
        if (fd < 0)
        {
            Logger.Warning("AtomicFile: cannot open " + directory + " to flush it (errno " + Marshal.GetLastPInvokeError() + ")");
            return;
        }

        if (Native.fsync(fd) != 0)
        {
            Logger.Warning("AtomicFile: flushing " + directory + " failed (errno " + Marshal.GetLastPInvokeError() + ")");
        }

        _ = Native.close(fd);
    }

    private static class Native
    {
#pragma warning disable IDE1006, SYSLIB1054, CA5392 // the C library's own names; plain blittable calls need no generated marshalling
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore IDE1006, SYSLIB1054, CA5392
    }
}
