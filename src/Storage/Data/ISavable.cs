namespace Zerin.Data;

/// <summary>Named values kept in the local key-value save file.</summary>
public interface ISavable
{
    bool Save<T>(string key, T data);

    bool Load<T>(string key, out T? data);
}
