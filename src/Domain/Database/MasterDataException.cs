namespace Game.Domain;

/// <summary>The packaged master data file is missing or cannot be read, so the game cannot start.</summary>
public sealed class MasterDataException : Exception
{
    public MasterDataException()
    {
    }

    public MasterDataException(string message)
        : base(message)
    {
    }

    public MasterDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public static MasterDataException Unreadable(string path, Exception cause) =>
        new("The master data file " + path + " cannot be read: " + cause.Message, cause);

    public static MasterDataException Missing(string path) =>
        new("The master data file " + path + " is missing.");
}
