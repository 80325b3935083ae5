namespace Game.UseCase;

/// <summary>Raised when the master data holds no world map at all.</summary>
public sealed class NoDataException : Exception
{
    public NoDataException()
    {
    }

    public NoDataException(string message)
        : base(message)
    {
    }

    public NoDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
