using System.Text.Json;
using Game.Application;

namespace Game.UseCase;

/// <summary>
/// The four web links of the title screen, read from "links.json" in the data directory ("store", "moreGames",
/// "privacyPolicy", "terms"). A link without an address there is not offered, so the game never shows a dead link.
/// </summary>
public sealed record TitleLinks
{
    public const string FileName = "links.json";

    public string? Store { get; init; }

    public string? MoreGames { get; init; }

    public string? PrivacyPolicy { get; init; }

    public string? Terms { get; init; }

    public bool HasStore => IsAddress(Store);

    public bool HasMoreGames => IsAddress(MoreGames);

    public bool HasPrivacyPolicy => IsAddress(PrivacyPolicy);

    public bool HasTerms => IsAddress(Terms);

    /// <summary>Whether the text is a web address the game opens: absolute, http or https.</summary>
    public static bool IsAddress(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    public static TitleLinks Load(string dataDirectory)
    {
        var links = new TitleLinks();
        var file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file))
        {
            return links;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = document.RootElement;
            links = links with
            {
                Store = Read(root, "store"),
                MoreGames = Read(root, "moreGames"),
                PrivacyPolicy = Read(root, "privacyPolicy"),
                Terms = Read(root, "terms"),
            };
            foreach (var (name, link) in new[] { ("store", links.Store), ("moreGames", links.MoreGames), ("privacyPolicy", links.PrivacyPolicy), ("terms", links.Terms) })
            {
                if (link is not null && !IsAddress(link))
                {
                    Logger.Warning(FileName + ": \"" + name + "\" is not an http or https address and is not shown: " + link);
                }
            }
            return links;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Warning(FileName + " is unreadable; no links are shown: " + exception.Message);
            return links;
        }
    }

    private static string? Read(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
