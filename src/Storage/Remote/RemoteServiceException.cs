namespace Zerin.Remote;

/// <summary>A refused or failed call to the remote service; its message never holds a token.</summary>
public sealed class RemoteServiceException : Exception
{
    /// <summary>The error code the service answered with ("INVALID_REFRESH_TOKEN"), when it gave one.</summary>
    public string? Reason { get; init; }

    public RemoteServiceException()
    {
    }

    public RemoteServiceException(string message)
        : base(message)
    {
    }

    public RemoteServiceException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
