namespace Game.View;

/// <summary>A scene component that the code relies on is missing or set up so that it cannot do its part.</summary>
public sealed class MissingComponentException : InvalidOperationException
{
    public MissingComponentException()
    {
    }

    public MissingComponentException(string message)
        : base(message)
    {
    }

    public MissingComponentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
