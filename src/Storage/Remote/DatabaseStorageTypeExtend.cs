/*
 * Builds the slash-separated database paths for the storage areas. ToPath gives an area's prefix,
 * MakePath completes it for the current user or with an extra last piece, and MakeUserPath does so
 * for a given user id. All joining goes through Join, so callers need not care whether a part ends
 * in a slash.
 */
using System.Globalization;

namespace Zerin.Remote;

/// <summary>Path prefixes of the storage areas and the full paths built from them.</summary>
public static class DatabaseStorageTypeExtend
{
    /// <summary>
    /// The user prefix is a format string whose {0} still has to be filled with an id; the other
    /// prefixes can be joined as they are.
    /// </summary>
    public static string ToPath(this DatabaseStorageType type) => type switch
    {
        DatabaseStorageType.Public => "public/",
        DatabaseStorageType.Common => "common/",
        DatabaseStorageType.Settings => "settings/",
        DatabaseStorageType.User => "user/{0}/",
        DatabaseStorageType.Admin => "admin/",
        DatabaseStorageType.Hidden => "hidden/",
        DatabaseStorageType.Custom => "custom/",
        _ => string.Empty,
    };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly", Justification = "Kept: the missing user-id function is reported as an argument-null error whose parameter text names it.")]
    public static string MakePath(DatabaseStorageType type, string path, object? option)
    {
        // User id "u1" with path "score" gives "user/u1/score". Custom with path "a" and option 5
        // gives "custom/a/5"; the other areas ignore option.
        switch (type)
        {
            case DatabaseStorageType.User:
                var getUserId = Database.GetUserIdFunc
                    ?? throw new ArgumentNullException("Cannot get UserId. `Database.GetUserIdFunc` is not set");
                return Join(string.Format(CultureInfo.InvariantCulture, type.ToPath(), getUserId()), path);
            case DatabaseStorageType.Custom:
                ArgumentNullException.ThrowIfNull(option);
                return Join(Join(type.ToPath(), path), Convert.ToString(option, CultureInfo.InvariantCulture) ?? string.Empty);
            default:
                return Join(type.ToPath(), path);
        }
    }

    /// <summary>The path in the user area of <paramref name="userId"/>, whoever the current user is.</summary>
    public static string MakeUserPath(string userId, string path) =>
        Join(string.Format(CultureInfo.InvariantCulture, DatabaseStorageType.User.ToPath(), userId), path);

    // File-path joining with "/": a rooted part replaces what came before it.
    private static string Join(string first, string second)
    {
        // An empty path addresses the area itself, and the prefix keeps its trailing slash, as in
        // "public/".
        if (string.IsNullOrEmpty(second))
        {
            return first;
        }

        if (string.IsNullOrEmpty(first) || second.StartsWith('/'))
        {
            return second;
        }

        return first.EndsWith('/') ? first + second : first + "/" + second;
    }
}
