using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Shows the puzzle's banners over the screen (the level's name as it opens, how a clear went, how a loss came about)
/// and the first level's hint line, as the puzzle's feedback says; only while the puzzle screen is in front.
/// </summary>
public sealed class PuzzleBannerView : BaseBehaviour
{
    private PuzzleFeedback? feedback;
    private float entryShownFor;

    public GameController? Controller { get; set; }

    public Puzzle? PuzzleUseCase { get; set; }

    /// <summary>The skip of the wait after a clear, whose press also takes the clear banner away.</summary>
    public ScreenSkip? Skip { get; set; }

    public GameObject? Panel { get; set; }

    public ScreenImage? PanelImage { get; set; }

    public ScreenText? Heading { get; set; }

    public ScreenText? Body { get; set; }

    public GameObject? HintStrip { get; set; }

    public ScreenText? HintText { get; set; }

    /// <summary>What the banners say; made on the first frame from the process-wide map and records.</summary>
    public PuzzleFeedback Feedback => feedback ??= new PuzzleFeedback(Map.Instance, GameInstaller.LevelClearRepository, GameInstaller.MapLevelClearRepository);

    /// <summary>The banner on screen now; null when none shows.</summary>
    public Banner? Shown => Panel is { ActiveSelf: true } ? Feedback.Banner : null;

    /// <summary>The hint line on screen now; null when none shows.</summary>
    public string? ShownHint => HintStrip is { ActiveSelf: true } ? Feedback.Hint : null;

    protected override void Start()
    {
        base.Start();
        Feedback.AddTo(this);
        var puzzle = PuzzleUseCase ?? Puzzle.Instance;
        // A loss names undo as a way on whenever the attempt has a hand to take back.
        Feedback.CanUndo = () => puzzle.History.CanUndo && !puzzle.IsShowingOptimum;
        Feedback.OffersBest = () => puzzle.OffersOptimum;
        Feedback.PlaysForShow = () => puzzle.IsShowingOptimum;
        puzzle.OnPlayModeChanged.Subscribe(this, static (field, self) => self.Feedback.Bind(field)).AddTo(this);
        puzzle.OnFieldRebuilt.Subscribe(this, static (field, self) => self.Feedback.Rebind(field)).AddTo(this);
        Feedback.OnBannerChanged.Subscribe(this, static (banner, self) => self.Fill(banner)).AddTo(this);
        Feedback.OnHintChanged.Subscribe(this, static (hint, self) =>
        {
            if (self.HintText is not null)
            {
                self.HintText.Text = hint ?? string.Empty;
            }
        }).AddTo(this);
        Skip?.OnSkipped.Subscribe(this, static (_, self) => self.Feedback.Dismiss()).AddTo(this);
        Panel?.SetActive(false);
        HintStrip?.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        var flow = Controller ?? GameController.Instance;
        var onPuzzle = flow.GameScene == GameScene.Puzzle;
        var banner = Feedback.Banner;
        if (banner is { Kind: BannerKind.Entry } && onPuzzle)
        {
            entryShownFor += Time.UnscaledDeltaTime;
            if (entryShownFor >= AidLook.EntryBannerSeconds)
            {
                Feedback.EndEntry();
                banner = null;
            }
        }
        else if (banner is { Kind: BannerKind.Clear } && onPuzzle && flow.TakesKeys(GameScene.Puzzle) && DismissPressed())
        {
            Feedback.Dismiss();
            banner = null;
        }
        SetActive(Panel, onPuzzle && banner is not null);
        SetActive(HintStrip, onPuzzle && Feedback.Hint is not null && banner is not { Kind: BannerKind.Clear or BannerKind.Fell or BannerKind.Shot });
    }

    private void Fill(Banner? banner)
    {
        entryShownFor = 0f;
        if (banner is null)
        {
            return;
        }
        if (Heading is not null)
        {
            Heading.Text = banner.Heading;
            Heading.Color = banner.Kind switch
            {
                BannerKind.Clear => AidLook.BannerClearHeading,
                BannerKind.Fell or BannerKind.Shot => AidLook.BannerLossHeading,
                _ => AidLook.BannerText,
            };
        }
        if (Body is not null)
        {
            Body.Text = string.Join('\n', banner.Lines);
        }
    }

    // Any key but the arrows, or a click: the clear banner is read, or not wanted.
    private static bool DismissPressed()
    {
        var input = GameLoop.Current?.Input;
        if (input is null)
        {
            return false;
        }
        if (input.PointerPressedThisFrame)
        {
            return true;
        }
        foreach (var key in Keyboard.Keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}
