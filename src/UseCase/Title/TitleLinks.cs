using System.Text.Json;
using Game.Application;

namespace Game.UseCase;

/// <summary>
/// The four web links of the title screen. They default to the project's own pages and may be changed in
/// "links.json" in the data directory ("store", "moreGames", "privacyPolicy", "terms").
/// </summary>
public sealed record TitleLinks
{
    public const string FileName = "links.json";

    public string Store { get; init; } = "https://cubeway.example/store";

    public string MoreGames { get; init; } = "https://cubeway.example/games";

    public string PrivacyPolicy { get; init; } = "https://cubeway.example/privacy";

    public string Terms { get; init; } = "https://cubeway.example/terms";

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
            return links with
            {
                Store = Read(root, "store") ?? links.Store,
                MoreGames = Read(root, "moreGames") ?? links.MoreGames,
                PrivacyPolicy = Read(root, "privacyPolicy") ?? links.PrivacyPolicy,
                Terms = Read(root, "terms") ?? links.Terms,
            };
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Warning(FileName + " is unreadable; the default links are used: " + exception.Message);
            return links;
        }
    }

    private static string? Read(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
