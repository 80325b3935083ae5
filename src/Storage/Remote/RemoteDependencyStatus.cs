namespace Zerin.Remote;

/// <summary>Whether the remote service can be used; only <see cref="Available"/> lets it start.</summary>
public enum RemoteDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}
