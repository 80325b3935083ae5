using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zerin.Data;

/// <summary>
/// The game's JSON serialiser: one process-wide configuration, set up by the first text written or read. Making an
/// instance sets up nothing: the process-wide one is made with the save slots, which a window needs before it opens,
/// and the options' encoder and resolvers would add their start-up to the first frame's wait.
/// </summary>
public sealed class JsonSerializer : IJsonSerializer
{
    private static bool isResolverSet;
    private static JsonSerializerOptions? options;

    public static bool IsResolverSet => isResolverSet;

    /// <summary>The options every JSON text of the game is written and read with.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            Setup();
            return options!;
        }
    }

    public static void Setup()
    {
        if (isResolverSet)
        {
            return;
        }

        // Enumerations are written as numbers and byte arrays as Base64 strings, the defaults.
        options = new JsonSerializerOptions
        {
            TypeInfoResolver = Resolver(),
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        options.MakeReadOnly();
        isResolverSet = true;
    }

    /// <summary>The contract for <typeparamref name="T"/> under <see cref="Options"/>.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public string ToJsonString<T>(T obj, object? option = null) => System.Text.Json.JsonSerializer.Serialize(obj, TypeInfo<T>());

    private static IJsonTypeInfoResolver Resolver() =>
        System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault
            ? JsonTypeInfoResolver.Combine(StorageJsonContext.Default, ReflectionResolver())
            : StorageJsonContext.Default;

    // Types outside the compiled contracts (a caller's own records) still serialise where the runtime allows
    // reflection; trimmed and native builds turn that switch off and the branch above never reaches here.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only reached while reflection-based JSON is enabled.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reached while reflection-based JSON is enabled.")]
    private static DefaultJsonTypeInfoResolver ReflectionResolver() => new();
}
