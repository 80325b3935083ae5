using System.Diagnostics;
using System.Globalization;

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

    private static readonly Lazy<string> ProcessFolder = new(Create);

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
        RemoveLeftovers(runs);
        // The start time tells this process from an earlier one that had the same id.
        using var self = Process.GetCurrentProcess();
        var folder = Path.Combine(runs, string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId}-{self.StartTime.ToUniversalTime().Ticks}"));
        Directory.CreateDirectory(folder);
        if (Environment.GetEnvironmentVariable("CUBEWAY_KEEP_TEST_FILES") != "1")
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        }
        return folder;
    }

    private static void RemoveLeftovers(string runs)
    {
        if (Environment.GetEnvironmentVariable("CUBEWAY_KEEP_TEST_FILES") == "1")
        {
            return;
        }
        foreach (var folder in Directory.EnumerateDirectories(runs))
        {
            if (!IsRunning(Path.GetFileName(folder)))
            {
                Remove(folder);
            }
        }
    }

    private static bool IsRunning(string name)
    {
        var parts = name.Split('-');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var started))
        {
            return false;
        }
        try
        {
            using var process = Process.GetProcessById(id);
            return process.StartTime.ToUniversalTime().Ticks == started;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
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
