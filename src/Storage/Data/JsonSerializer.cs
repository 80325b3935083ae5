using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zerin.Data;

/// <summary>The game's JSON serialiser: one process-wide configuration, set up by the first instance.</summary>
public sealed class JsonSerializer : IJsonSerializer
{
    private static bool isResolverSet;
    private static JsonSerializerOptions options = JsonSerializerOptions.Default;

    public JsonSerializer()
    {
        Setup();
    }

    public static bool IsResolverSet => isResolverSet;

    /// <summary>The options every JSON text of the game is written and read with.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            Setup();
            return options;
        }
    }

    public static void Setup()
    {
        if (isResolverSet)
        {
            return;
        }

        // Reflection-based contracts cover the built-in types, enumerations (as numbers), generic collections
        // and types that declare their own converters with [JsonConverter]. Byte arrays become Base64 strings.
        options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        options.MakeReadOnly();
        isResolverSet = true;
    }

    public string ToJsonString<T>(T obj, object? option = null) => System.Text.Json.JsonSerializer.Serialize(obj, options);
}
