using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Application;
using Game.Domain;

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
    private readonly TimeProvider clock;

    /// <summary>Keeps the documents in the application's data directory, looked up on every call.</summary>
    public Savable()
    {
        clock = TimeProvider.System;
    }

    /// <param name="clock">The clock of the time stamp an unreadable document is moved aside with.</param>
    public Savable(string directory, TimeProvider? clock = null)
    {
        this.directory = Path.GetFullPath(directory);
        this.clock = clock ?? TimeProvider.System;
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
        Write(path, document);
        return true;
    }

    /// <summary>
    /// The stored value; false and the default when the slot is missing. A damaged document, or a slot whose
    /// value is not a <typeparamref name="T"/>, is moved aside and reads as missing, so a damaged file never
    /// stops the game: the player gets the defaults for what was lost and keeps the rest.
    /// </summary>
    public bool Load<T>(string key, out T? data)
    {
        var (file, name) = GetSafeKeyOrThrow(key);
        var path = DocumentPath(file);
        var document = ReadDocument(path);
        if (document is null || !document.TryGetPropertyValue(name, out var node))
        {
            data = default;
            return false;
        }

        try
        {
            data = node is null
                ? System.Text.Json.JsonSerializer.Deserialize("null", JsonSerializer.TypeInfo<T>())
                : node.Deserialize(JsonSerializer.TypeInfo<T>());
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            SetAsideSlot(path, document, name, exception);
            data = default;
            return false;
        }
    }

    private void SetAsideSlot(string path, JsonObject document, string name, Exception exception)
    {
        if (AtomicFile.SetAside(path, clock.GetUtcNow(), "the slot " + name + " does not hold the value asked for (" + exception.Message + ")") is null)
        {
            return;
        }

        // The original stays aside as it was; the readable slots go on under the name.
        document.Remove(name);
        try
        {
            Write(path, document);
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            Logger.Error("the save file " + path + " could not be written again without the slot " + name + ": " + writeError.Message);
        }
    }

    private static void Write(string path, JsonObject document) =>
        SafeFile.WriteAllBytes(path, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(document, JsonSerializer.TypeInfo<JsonObject>()));

    private static bool IsPlainFileName(string piece) =>
        piece.Length > 0
        && piece != "."
        && piece != ".."
        && piece.IndexOfAny(['\\', ':']) < 0
        && piece.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private JsonObject? ReadDocument(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(path);
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject document)
            {
                AtomicFile.SetAside(path, clock.GetUtcNow(), "it does not hold a JSON object");
                return null;
            }

            // Names are checked now: a name given twice would otherwise fail the first look-up.
            _ = document.Count;
            return document;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or InvalidOperationException)
        {
            AtomicFile.SetAside(path, clock.GetUtcNow(), exception.Message);
            return null;
        }
    }

    private string DocumentPath(string file) =>
        Path.Combine(Directory, Path.Combine(file.Split('/')) + FileExtension);
}
