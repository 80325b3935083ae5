namespace Game.Domain;

/// <summary>Thrown from a transaction's update to cancel it without any change and without a report.</summary>
public sealed class DatabaseRollbackException : Exception
{
    public DatabaseRollbackException()
    {
    }

    public DatabaseRollbackException(string message)
        : base(message)
    {
    }

    public DatabaseRollbackException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
