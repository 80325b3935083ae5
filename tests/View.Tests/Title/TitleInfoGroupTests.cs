/*
 * Starts a session with a chosen set of links, opens the information group with a tap and reads
 * the row of buttons it shows. The session is made inside each test because the links differ, so
 * the field is null until then and Dispose allows for that.
 */
using Game.UseCase;
using Game.View.Tests.Support;

namespace Game.View.Tests.Title;

/// <summary>The title's information group as the game builds it from the links it was given.</summary>
public sealed class TitleInfoGroupTests : IDisposable
{
    private GameSession? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// In the third case an address without a scheme and an empty one are dropped just as null is.
    /// Licences is in every row, since it needs no link.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "Licences")]
    [InlineData("https://cubeway.example/store", null, null, "https://cubeway.example/terms", "Store Licences Terms")]
    [InlineData("https://cubeway.example/store", "cubeway.example/games", "", "https://cubeway.example/terms", "Store Licences Terms")]
    [InlineData("https://cubeway.example/store", "https://cubeway.example/games", "https://cubeway.example/privacy", "https://cubeway.example/terms", "Store MoreGames Licences Privacy Terms")]
    public void Only_the_links_with_an_address_are_offered_in_a_row_centred_on_the_screen(string? store, string? moreGames, string? privacy, string? terms, string members)
    {
        game = new GameSession(links: new TitleLinks { Store = store, MoreGames = moreGames, PrivacyPolicy = privacy, Terms = terms });
        game.ToTitle();

        game.Tap(game.Parts.InfoButton);
        game.Wait(0.5);

        var row = game.Parts.InfoButtons;
        Assert.Equal(members, string.Join(' ', row.Select(static b => b.Name.Replace("Button", string.Empty, StringComparison.Ordinal))));
        Assert.All(row, static b => Assert.True(b.Visible));
        var xs = row.Select(static b => b.Transform.LocalPosition.X).ToList();
        // A centred row has positions that add up to zero: three buttons lie at minus one spacing,
        // 0 and plus one spacing. A single button forms no pairs below, so this line alone holds
        // it to the middle.
        Assert.Equal(0f, xs.Sum(), 3);
        Assert.All(xs.Zip(xs.Skip(1)), static pair => Assert.Equal(SceneValues.GroupSpacing, pair.Second - pair.First, 3));
    }

    [Fact]
    public void A_link_of_the_row_opens_its_address()
    {
        game = new GameSession(links: new TitleLinks { MoreGames = "https://cubeway.example/games" });
        game.ToTitle();
        game.Tap(game.Parts.InfoButton);
        game.Wait(0.5);

        // More games comes before licences in the row, so with this one link given it is button 0.
        game.Tap(game.Parts.InfoButtons[0]);
        game.Wait(0.1);

        Assert.Equal(["https://cubeway.example/games"], game.Opened);
    }
}
