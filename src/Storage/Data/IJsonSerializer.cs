namespace Zerin.Data;

/// <summary>Turns objects into JSON text for the remote database.</summary>
public interface IJsonSerializer
{
    string ToJsonString<T>(T obj, object? option = null);
}
