using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Zerin.Data;

/// <summary>Compiled JSON contracts for every value the game keeps in save slots or sends to the remote database.</summary>
[JsonSerializable(typeof(object))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(byte[]))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class StorageJsonContext : JsonSerializerContext
{
}
