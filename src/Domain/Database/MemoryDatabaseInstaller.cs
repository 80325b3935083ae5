using Game.Application;
using Master;

namespace Game.Domain;

/// <summary>Owns the master and the user database and hands out their readers and writer.</summary>
public static class MemoryDatabaseInstaller
{
    public const string DefaultMasterFilePath = "Resources/MasterData/master.bytes";

    private static Dictionary<Type, MemoryDatabaseWrapper>? databases;

    public enum Type
    {
        Master = 0,
        User = 1,
    }

    public static string DefaultUserFilePath => ApplicationPaths.PersistentDataPath + "/user";

    public static IReadOnlyDictionary<Type, MemoryDatabaseWrapper> Databases => databases ??= new Dictionary<Type, MemoryDatabaseWrapper>
    {
        [Type.Master] = new MemoryDatabaseWrapper([DefaultMasterFilePath], Type.Master),
        [Type.User] = new MemoryDatabaseWrapper([DefaultUserFilePath], Type.User),
    };

    public static MemoryDatabase MasterReader => Databases[Type.Master].Database;

    public static MemoryDatabase UserReader => Databases[Type.User].Database;

    public static IDatabaseWritable UserWriter => Databases[Type.User];

    public static IDatabaseHelper UserHelper => Databases[Type.User];

    /// <summary>The user database's owner, for the few that must see past its reader and writer (start-up, its save state).</summary>
    public static MemoryDatabaseWrapper UserDatabase => Databases[Type.User];

    /// <summary>Puts the given wrappers in place of the default ones (tests and tools).</summary>
    public static void Install(MemoryDatabaseWrapper master, MemoryDatabaseWrapper user) =>
        databases = new Dictionary<Type, MemoryDatabaseWrapper> { [Type.Master] = master, [Type.User] = user };

    /// <summary>Forgets both databases; the next use creates the default wrappers again from the current paths.</summary>
    public static void Reset() => databases = null;
}
