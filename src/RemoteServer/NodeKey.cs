using System.Text;

namespace Cubeway.RemoteServer;

/// <summary>
/// The key of a stored value: its path's names joined with '/'. A name inside a stored object may hold any
/// character, so '%', '/' and NUL are escaped and a value's children can always become rows of their own.
/// </summary>
internal static class NodeKey
{
    public static string Of(IEnumerable<string> names) => string.Join('/', names.Select(Escape));

    public static string Child(string key, string name) => key.Length == 0 ? Escape(name) : key + "/" + Escape(name);

    public static string[] Names(string key) => key.Length == 0 ? [] : key.Split('/').Select(Unescape).ToArray();

    /// <summary>The bounds of every key below <paramref name="key"/>: all of them, and nothing else, sort between the two.</summary>
    public static (string From, string To) Below(string key) => (key + "/", key + "0");

    private static string Escape(string name)
    {
        if (name.AsSpan().IndexOfAny('%', '/', '\0') < 0)
        {
            return name;
        }

        var escaped = new StringBuilder(name.Length + 8);
        foreach (var c in name)
        {
            escaped.Append(c switch
            {
                '%' => "%25",
                '/' => "%2F",
                '\0' => "%00",
                _ => c.ToString(),
            });
        }

        return escaped.ToString();
    }

    private static string Unescape(string escaped)
    {
        if (!escaped.Contains('%', StringComparison.Ordinal))
        {
            return escaped;
        }

        var name = new StringBuilder(escaped.Length);
        for (var i = 0; i < escaped.Length; i++)
        {
            if (escaped[i] == '%' && i + 2 < escaped.Length)
            {
                name.Append(escaped.Substring(i + 1, 2) switch
                {
                    "25" => '%',
                    "2F" => '/',
                    _ => '\0',
                });
                i += 2;
            }
            else
            {
                name.Append(escaped[i]);
            }
        }

        return name.ToString();
    }
}
