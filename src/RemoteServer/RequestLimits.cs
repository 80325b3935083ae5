using System.Globalization;
using System.Text.Json;

namespace Cubeway.RemoteServer;

/// <summary>
/// How long a path, how deep and how large a value one request may bring. Past them a request is refused with a
/// message that names the limit, before anything is stored.
/// </summary>
public static class RequestLimits
{
    /// <summary>Names in a path, "user" and the user id included.</summary>
    public const int MaxPathNames = 32;

    /// <summary>Levels from the root to the deepest value: the path's names and the value's own nesting together.</summary>
    public const int MaxDepth = 32;

    /// <summary>Bytes in one written value as it is sent.</summary>
    public const int MaxValueBytes = 10 * 1024 * 1024;

    public static string? CheckPath(IReadOnlyList<string> names) =>
        names.Count <= MaxPathNames
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"Path too long: {names.Count} names, the limit is {MaxPathNames}.");

    public static string ValueTooLarge { get; } =
        string.Create(CultureInfo.InvariantCulture, $"Value too large: the limit is {MaxValueBytes} bytes.");

    /// <summary>Null when <paramref name="json"/> fits under a path of <paramref name="pathNames"/> names; else why not.</summary>
    /// <remarks>Reads the tokens only, so a value nested a million deep costs no more than its bytes.</remarks>
    public static string? CheckDepth(ReadOnlySpan<byte> json, int pathNames)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth + 2 });
        try
        {
            while (reader.Read())
            {
                if ((reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) && pathNames + reader.CurrentDepth + 1 > MaxDepth)
                {
                    return string.Create(
                        CultureInfo.InvariantCulture,
                        $"Value too deep: under a path of {pathNames} names it goes past the limit of {MaxDepth} levels in all.");
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON at all: the parse that follows says so in its own words.
        }

        return null;
    }

    /// <summary>The request's body, or null when it is longer than <see cref="MaxValueBytes"/>; reads no further than one byte past it.</summary>
    public static async Task<byte[]?> ReadBodyAsync(Stream body, long? declaredLength, CancellationToken cancellation)
    {
        if (declaredLength > MaxValueBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream(declaredLength is { } length ? (int)length : 4096);
        var chunk = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellation)) > 0)
        {
            if (buffer.Length + read > MaxValueBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
