namespace Game;

/// <summary>
/// Holds "cubeway.lock" in the data directory for the life of the process, so a second game on the same data
/// directory stops instead of writing the same progress and settings files.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "cubeway.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>The lock, or null when another process holds it. Throws when the directory cannot be written.</summary>
    public static InstanceLock? TryAcquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            stream.SetLength(0);
            using (var writer = new StreamWriter(stream, leaveOpen: true))
            {
                writer.Write(System.Environment.ProcessId);
            }
            stream.Flush();
        }
        catch
        {
            // A lock that could not be written is not held: the file must not stay shut to everyone else.
            stream.Dispose();
            throw;
        }

        return new InstanceLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
