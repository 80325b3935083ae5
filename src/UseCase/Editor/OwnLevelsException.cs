namespace Game.UseCase.Editor;

/// <summary>The player's levels could not be read or written; the message is for the screen.</summary>
public sealed class OwnLevelsException : Exception
{
    public OwnLevelsException()
    {
    }

    public OwnLevelsException(string message)
        : base(message)
    {
    }

    public OwnLevelsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
