namespace Zerin.Data;

/// <summary>Raised for a slot key that names no usable place in the save file.</summary>
public class SaveDataKeyNotFoundException : Exception
{
    public SaveDataKeyNotFoundException()
    {
    }

    public SaveDataKeyNotFoundException(string message)
        : base(message)
    {
    }

    public SaveDataKeyNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
