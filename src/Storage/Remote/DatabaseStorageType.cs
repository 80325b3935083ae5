namespace Zerin.Remote;

/// <summary>The top-level area of the remote database a value is written to.</summary>
public enum DatabaseStorageType
{
    None = 0,
    Public = 1,
    Common = 2,
    Settings = 3,
    User = 4,
    Admin = 5,
    Hidden = 6,
    Custom = 7,
}
