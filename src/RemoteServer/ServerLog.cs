/*
 * Extension methods on ILogger whose bodies the logging source generator supplies from each
 * attribute; it matches the placeholders in a message to the parameters by name, so a parameter
 * and its placeholder must be renamed together.
 */
namespace Cubeway.RemoteServer;

/// <summary>The server's own log lines, formatted by the logging generator so a line that is filtered out costs nothing.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// StoreFile.Prepare calls this only once the tables are made, for a missing file and for an
    /// empty one alike.
    /// </summary>
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "new store {Path}")]
    public static partial void NewStore(this ILogger logger, string path);

    [LoggerMessage(EventId = 2, Level = LogLevel.Information,
        Message = "imported the old JSON store {Path} ({Users} users, {Rows} values); the old file is kept as {Backup}")]
    public static partial void Imported(this ILogger logger, string path, int users, int rows, string backup);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning,
        Message = "the old store had no readable token secret; players' ID tokens are refreshed on their next request")]
    public static partial void ImportedWithoutSecret(this ILogger logger);

    [LoggerMessage(EventId = 4, Level = LogLevel.Error, Message = "a request failed in the store and changed nothing: {Reason}")]
    public static partial void StoreRequestFailed(this ILogger logger, string reason);
}
