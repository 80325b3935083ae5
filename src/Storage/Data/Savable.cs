using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Application;

namespace Zerin.Data;

/// <summary>
/// Save slots over small JSON documents in the data directory: the slot key's folder-like prefix picks the
/// document ("save" is save.json, "save/audio" is save/audio.json) and its last piece the name inside it.
/// </summary>
public sealed class Savable : ISavable
{
    private const string RootName = "save";
    private const string FallbackFileName = "default";
    private const string InvalidKeyMessage = "キーが不正です: ";
    private const string FileExtension = ".json";

    private readonly string? directory;

    /// <summary>Keeps the documents in the application's data directory, looked up on every call.</summary>
    public Savable()
    {
    }

    public Savable(string directory)
    {
        this.directory = Path.GetFullPath(directory);
    }

    private string Directory => directory ?? ApplicationPaths.PersistentDataPath;

    /// <summary>Splits a slot key into the document it lives in and its name there.</summary>
    public static (string FilePath, string Key) GetSafeKeyOrThrow(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            throw new SaveDataKeyNotFoundException(InvalidKeyMessage + key);
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", RootName, "/", key);
        var pieces = text.Split('/');
        if (pieces.Length < 2)
        {
            return (FallbackFileName, text);
        }

        for (var i = 0; i < pieces.Length - 1; i++)
        {
            // The document's pieces become folder and file names: none may climb out of the data directory,
            // root itself or name a drive.
            if (!IsPlainFileName(pieces[i]))
            {
                throw new SaveDataKeyNotFoundException(InvalidKeyMessage + key);
            }
        }

        return (string.Join("/", pieces, 0, pieces.Length - 1), pieces[^1]);
    }

    public bool Save<T>(string key, T data)
    {
        var (file, name) = GetSafeKeyOrThrow(key);
        var path = DocumentPath(file);
        var document = ReadDocument(path) ?? new JsonObject();
        document[name] = System.Text.Json.JsonSerializer.SerializeToNode(data, JsonSerializer.TypeInfo<T>());
        SafeFile.WriteAllBytes(path, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(document, JsonSerializer.TypeInfo<JsonObject>()));
        return true;
    }

    public bool Load<T>(string key, out T? data)
    {
        var (file, name) = GetSafeKeyOrThrow(key);
        var document = ReadDocument(DocumentPath(file));
        if (document is null || !document.TryGetPropertyValue(name, out var node))
        {
            data = default;
            return false;
        }

        data = node is null
            ? System.Text.Json.JsonSerializer.Deserialize("null", JsonSerializer.TypeInfo<T>())
            : node.Deserialize(JsonSerializer.TypeInfo<T>());
        return true;
    }

    private static bool IsPlainFileName(string piece) =>
        piece.Length > 0
        && piece != "."
        && piece != ".."
        && piece.IndexOfAny(['\\', ':']) < 0
        && piece.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static JsonObject? ReadDocument(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var node = JsonNode.Parse(File.ReadAllBytes(path));
        return node as JsonObject ?? throw new JsonException("The save file " + path + " does not hold a JSON object.");
    }

    private string DocumentPath(string file) =>
        Path.Combine(Directory, Path.Combine(file.Split('/')) + FileExtension);
}
