using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubeway.RemoteServer;

/// <summary>How the stand-in server writes JSON: values come back as a hosted database gives them, with no HTML escaping.</summary>
internal static class ServerJson
{
    // Without this a Base64 value's '+' and '/' come back as \u002B and \u002F: the same JSON, but not the same text
    // a client stored, and clients compare raw values.
    // Values are at most 32 levels deep, but a store imported from the older form may hold deeper ones.
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = 256 };
}
