using Game.Application;
using R3;
using Zerin.Platforms;

namespace Game.UseCase;

/// <summary>The title screen's operations: start, and the four web links, each opened only when it has an address.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Kept: the title use case lives for the whole process, and its streams with it.")]
public sealed class Title : ITitle
{
    private static Title? instance;

    private readonly IUrlOpener urlOpener;
    private readonly TitleLinks links;
    private readonly Subject<Unit> subjectGameStarted = new();
    private readonly Subject<Unit> subjectStore = new();
    private readonly Subject<Unit> subjectMoreGames = new();
    private readonly Subject<Unit> subjectPrivacyPolicy = new();
    private readonly Subject<Unit> subjectTermsOfPolicy = new();

    public Title(IUrlOpener urlOpener, TitleLinks links)
    {
        this.urlOpener = urlOpener;
        this.links = links;
    }

    public static Title Instance => instance ??= new Title(Zerin.Platforms.Installer.UrlOpener, TitleLinks.Load(ApplicationPaths.PersistentDataPath));

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    /// <summary>The links this title opens; the screen offers only those with an address.</summary>
    public TitleLinks Links => links;

    public Observable<Unit> OnGameStarted => subjectGameStarted;

    public Observable<Unit> OnStore => subjectStore;

    public Observable<Unit> OnMoreGames => subjectMoreGames;

    public Observable<Unit> OnPrivacyPolicy => subjectPrivacyPolicy;

    public Observable<Unit> OnTermsOfPolicy => subjectTermsOfPolicy;

    public void GameStart() => subjectGameStarted.OnNext(Unit.Default);

    public void GotoStore() => OpenThenRaise(links.Store, subjectStore);

    public void ShowMoreGames() => OpenThenRaise(links.MoreGames, subjectMoreGames);

    public void ShowPrivacyPolicy() => OpenThenRaise(links.PrivacyPolicy, subjectPrivacyPolicy);

    public void ShowTermsOfPolicy() => OpenThenRaise(links.Terms, subjectTermsOfPolicy);

    private void OpenThenRaise(string? url, Subject<Unit> subject)
    {
        if (TitleLinks.IsAddress(url))
        {
            urlOpener.Open(url!);
        }
        subject.OnNext(Unit.Default);
    }
}
