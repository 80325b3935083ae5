namespace Zerin.Remote;

/// <summary>Checks database paths: slash-separated names that can only go down from the root.</summary>
public static class RemotePath
{
    /// <summary>
    /// The path's names with empty ones dropped (as "a//b" means "a/b"), or null when a name is "." or "..",
    /// holds a character no file name may hold, or nothing is left.
    /// </summary>
    public static string[]? Split(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
        {
            return null;
        }

        foreach (var segment in segments)
        {
            if (segment is "." or ".."
                || segment.IndexOfAny(['\\', ':']) >= 0
                || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
                || segment.Any(char.IsControl))
            {
                return null;
            }
        }

        return segments;
    }
}
