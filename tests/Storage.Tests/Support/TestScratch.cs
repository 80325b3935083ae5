namespace Cubeway.Tests.Support;

/// <summary>
/// Folders for files that outlive one test's scope (the data folders and scripts of game runs in child processes),
/// all under one folder of this test process that goes when the process ends. A process that was killed before its
/// clean-up leaves its folder; the next test process removes it, so repeated runs do not fill the temporary folder.
/// Set CUBEWAY_KEEP_TEST_FILES=1 to keep them for a look after a failure (each run prints the folders it used).
/// </summary>
public static class TestScratch
{
    private const string RunsFolder = "cubeway-test-runs";

    private const string LockName = "owner.lock";

    private static readonly Lazy<string> ProcessFolder = new(Create);

    private static FileStream? Lock;

    /// <summary>A new, empty folder named <paramref name="prefix"/> and a unique suffix.</summary>
    public static string NewDirectory(string prefix)
    {
        var directory = Path.Combine(ProcessFolder.Value, prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>The path of a file of this process's folder that does not exist yet, ending in <paramref name="extension"/>.</summary>
    public static string NewFile(string prefix, string extension) =>
        Path.Combine(ProcessFolder.Value, prefix + Guid.NewGuid().ToString("N") + extension);

    private static string Create()
    {
        var runs = Path.Combine(Path.GetTempPath(), RunsFolder);
        Directory.CreateDirectory(runs);
        var keep = Environment.GetEnvironmentVariable("CUBEWAY_KEEP_TEST_FILES") == "1";
        if (!keep)
        {
            RemoveLeftovers(runs);
        }
        var folder = Path.Combine(runs, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Held until the process ends, however it ends: a folder whose lock opens belongs to no running process.
        // (A process id and start time cannot tell: two processes read another's start time a few microseconds apart.)
        Lock = new FileStream(Path.Combine(folder, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        if (!keep)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                Lock.Dispose();
                Remove(folder);
            };
        }
        return folder;
    }

    private static void RemoveLeftovers(string runs)
    {
        foreach (var folder in Directory.EnumerateDirectories(runs))
        {
            if (IsAbandoned(folder))
            {
                Remove(folder);
            }
        }
    }

    private static bool IsAbandoned(string folder)
    {
        try
        {
            using var held = new FileStream(Path.Combine(folder, LockName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (FileNotFoundException)
        {
            // Made a moment ago by a process that has not taken its lock yet, or by hand.
            return Directory.GetCreationTimeUtc(folder) < DateTime.UtcNow.AddHours(-1);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
