namespace Game.UseCase;

/// <summary>Raised when the ball cannot be put on the loaded map; the message pictures the map or its field.</summary>
public sealed class NoMapLoadedException : Exception
{
    public NoMapLoadedException()
    {
    }

    public NoMapLoadedException(string message)
        : base(message)
    {
    }

    public NoMapLoadedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
