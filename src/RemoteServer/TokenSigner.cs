/*
 * Turns a user id into a signed text token and back, keeping no record of the tokens issued. Issue
 * joins a Base64Url JSON payload and its signature with a dot; Verify signs the payload text again
 * as received and reads the claims only when the signatures match. Both depend on the same secret,
 * so a token made under another one is refused.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cubeway.RemoteServer;

/// <summary>Issues and checks the ID tokens: a user id and an expiry time, signed with HMAC-SHA256.</summary>
public sealed partial class TokenSigner(byte[] secret, TimeProvider timeProvider)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    public string Issue(string userId)
    {
        var expiry = timeProvider.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        var payload = Base64Url(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
        {
            ["uid"] = userId,
            ["exp"] = expiry.ToString(CultureInfo.InvariantCulture),
        }, ClaimsJson.Default.DictionaryStringString));
        return payload + "." + Base64Url(Sign(payload));
    }

    /// <summary>The token's user id when its signature holds and it has not expired; null otherwise.</summary>
    public string? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        // Exactly one dot, and not in first place: "a.b" goes on, while ".b", "ab" and "a.b.c"
        // give null.
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != token.LastIndexOf('.'))
        {
            return null;
        }

        var payload = token[..dot];
        var signature = FromBase64Url(token[(dot + 1)..]);
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(payload)))
        {
            return null;
        }

        try
        {
            // A payload that does not decode becomes empty input, which is not valid JSON, so it
            // ends in the catch below as null.
            var claims = JsonSerializer.Deserialize(FromBase64Url(payload) ?? [], ClaimsJson.Default.DictionaryStringString);
            if (claims is null
                || !claims.TryGetValue("uid", out var userId)
                || !claims.TryGetValue("exp", out var expText)
                || !long.TryParse(expText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var exp))
            {
                return null;
            }

            // The expiry second itself is already too late: a token issued at 1000 has exp 4600,
            // passes at 4599 and fails at 4600.
            return timeProvider.GetUtcNow().ToUnixTimeSeconds() < exp ? userId : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Puts back the padding Base64Url cut off: 43 characters get one '=', and the outer
        // remainder turns 4 into 0 when the length is already a multiple of four.
        padded += new string('=', (4 - (padded.Length % 4)) % 4);
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private byte[] Sign(string payload) => HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(payload));

    [JsonSerializable(typeof(Dictionary<string, string>))]
    private sealed partial class ClaimsJson : JsonSerializerContext
    {
    }
}
