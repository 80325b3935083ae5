namespace Zerin.Remote;

/// <summary>A user signed in to the remote database.</summary>
public sealed record RemoteUser(string UserId);
