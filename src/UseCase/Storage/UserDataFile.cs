using Game.Application;

namespace Game.UseCase;

/// <summary>The bytes of the user database file that the upload sends.</summary>
internal static class UserDataFile
{
    public static byte[] Read() => File.ReadAllBytes(Path.Combine(ApplicationPaths.PersistentDataPath, "user"));
}
