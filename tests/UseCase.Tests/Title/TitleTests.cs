/*
 * Checks the title screen's use case, the loading of its links file and the opener that hands
 * addresses to the operating system. The button tests build a title over a RecordingOpener,
 * subscribe through Observe and press; the opener and the subscriptions write to the same list, so
 * one comparison covers both what happened and in which order. The links file test works in a
 * temporary directory, and the opener tests replace the process launch with a delegate.
 */
using System.Diagnostics;
using Cubeway.Tests.Support;
using Game.UseCase;
using R3;
using Zerin.Platforms;
using Zerin.Platforms.Desktop;

namespace Cubeway.UseCase.Tests.Title;

public sealed class TitleTests : IDisposable
{
    private static readonly TitleLinks AllLinks = new()
    {
        Store = "https://cubeway.example/store",
        MoreGames = "https://cubeway.example/games",
        PrivacyPolicy = "https://cubeway.example/privacy",
        Terms = "https://cubeway.example/terms",
    };

    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list starts empty for every row of a
    /// theory and can be compared whole.
    /// </summary>
    private readonly List<string> happened = [];

    public void Dispose() => directory.Dispose();

    [Theory]
    [InlineData("store", "https://cubeway.example/store")]
    [InlineData("more games", "https://cubeway.example/games")]
    [InlineData("privacy", "https://cubeway.example/privacy")]
    [InlineData("terms", "https://cubeway.example/terms")]
    public void Link_button_opens_its_link_then_raises_its_event(string button, string link)
    {
        // The type is named in full because a bare Title would resolve to the namespace these
        // tests sit in.
        var title = new Game.UseCase.Title(new RecordingOpener(happened), AllLinks);
        using var subscriptions = Observe(title);

        Press(title, button);

        Assert.Equal(["open " + link, "event " + button], happened);
    }

    [Fact]
    public void Game_start_opens_nothing()
    {
        var title = new Game.UseCase.Title(new RecordingOpener(happened), new TitleLinks());
        using var subscriptions = Observe(title);

        title.GameStart();

        Assert.Equal(["event start"], happened);
    }

    /// <summary>
    /// For null no file is written, so Load meets a directory without one. The other rows show that
    /// http counts as well as https, that an empty, scheme-less, file: or numeric value drops its
    /// link, and that text which is not JSON gives no links instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("""{"terms":"https://cubeway.example/terms-2027"}""", "terms")]
    [InlineData("""{"store":"https://cubeway.example/s","moreGames":"http://cubeway.example/g","privacyPolicy":"https://cubeway.example/p","terms":"https://cubeway.example/t"}""", "store moreGames privacyPolicy terms")]
    [InlineData("""{"store":"","moreGames":"cubeway.example/games","privacyPolicy":"file:///etc/passwd","terms":42}""", "")]
    [InlineData("not json", "")]
    public void Only_the_links_with_an_address_in_the_links_file_are_offered(string? file, string offered)
    {
        if (file is not null)
        {
            File.WriteAllText(directory[TitleLinks.FileName], file);
        }

        var links = TitleLinks.Load(directory.Path);

        // The names are gathered in this fixed order, which the expected string has to follow.
        string[] names = [.. new[] { ("store", links.HasStore), ("moreGames", links.HasMoreGames), ("privacyPolicy", links.HasPrivacyPolicy), ("terms", links.HasTerms) }
            .Where(static l => l.Item2).Select(static l => l.Item1)];
        Assert.Equal(offered, string.Join(' ', names));
    }

    [Fact]
    public void A_link_without_an_address_opens_nothing()
    {
        var title = new Game.UseCase.Title(new RecordingOpener(happened), new TitleLinks { Terms = "https://cubeway.example/terms" });
        using var subscriptions = Observe(title);

        // Store has no address here and Terms has one: the first press may leave only its event,
        // and the second shows that the same title still opens what it does have.
        title.GotoStore();
        title.ShowTermsOfPolicy();

        Assert.Equal(["event store", "open https://cubeway.example/terms", "event terms"], happened);
    }

    [Theory]
    [InlineData("https://cubeway.example/store", true)]
    [InlineData("http://cubeway.example/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("cubeway.example/store", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_reach_the_system_opener(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(started.Add);

        Assert.Equal(opened, opener.Open(url));

        if (!opened)
        {
            Assert.Empty(started);
            return;
        }

        var info = Assert.Single(started);
        // The address travels as one list element and without a shell, so the & in "a?b=c&d=e"
        // cannot split it. Arguments has to stay empty, because Process.Start refuses a start info
        // that fills both Arguments and ArgumentList.
        Assert.False(info.UseShellExecute);
        Assert.Equal(UrlOpener.OpenerProgram(), info.FileName);
        Assert.Equal([new Uri(url).AbsoluteUri], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Fact]
    public void Missing_system_opener_is_a_false_result()
    {
        // Process.Start reports a program it cannot find with this exception type; Open has to
        // catch it and answer false.
        var opener = new UrlOpener(static _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://cubeway.example/store"));
    }

    private CompositeDisposable Observe(Game.UseCase.Title title) => new(
        title.OnGameStarted.Subscribe(_ => happened.Add("event start")),
        title.OnStore.Subscribe(_ => happened.Add("event store")),
        title.OnMoreGames.Subscribe(_ => happened.Add("event more games")),
        title.OnPrivacyPolicy.Subscribe(_ => happened.Add("event privacy")),
        title.OnTermsOfPolicy.Subscribe(_ => happened.Add("event terms")));

    /// <summary>
    /// A name without a case of its own falls through to the terms button, so a misspelt name would
    /// press that one.
    /// </summary>
    private static void Press(ITitle title, string button)
    {
        switch (button)
        {
            case "store":
                title.GotoStore();
                break;
            case "more games":
                title.ShowMoreGames();
                break;
            case "privacy":
                title.ShowPrivacyPolicy();
                break;
            default:
                title.ShowTermsOfPolicy();
                break;
        }
    }

    private sealed class RecordingOpener(List<string> happened) : IUrlOpener
    {
        public bool Open(string url)
        {
            happened.Add("open " + url);
            return true;
        }
    }
}
