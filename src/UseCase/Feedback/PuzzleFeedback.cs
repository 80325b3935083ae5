using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>
/// What the puzzle tells the player about the level in play: its name as it opens, how a clear went against the hand
/// target, how a loss came about and the ways on, and the first level's hint for a player who has not cleared it yet.
/// </summary>
public sealed class PuzzleFeedback : IDisposable
{
    private readonly ReactiveProperty<Banner?> banner = new(null);
    private readonly ReactiveProperty<string?> hint = new(null);
    private readonly CompositeDisposable fieldSubscriptions = new();
    private readonly IDisposable updates;
    private readonly IMap map;
    private readonly ILevelClearRepository levelClears;
    private IPlayableField? field;
    private string? levelName;
    private int? previousBest;
    private bool minHandBonusEarned;

    public PuzzleFeedback(IMap map, ILevelClearRepository levelClears, IMapLevelClearRepository mapLevelClears)
    {
        this.map = map ?? throw new ArgumentNullException(nameof(map));
        this.levelClears = levelClears ?? throw new ArgumentNullException(nameof(levelClears));
        ArgumentNullException.ThrowIfNull(mapLevelClears);
        // The map's records of a clear are saved before the clear reaches this, so the bonus is known by then.
        updates = mapLevelClears.OnUpdated.Subscribe(this, static (u, self) => self.OnMapRecordUpdated(u.Old, u.New));
    }

    /// <summary>The banner shown now; null when none is.</summary>
    public Banner? Banner => banner.Value;

    /// <summary>The current banner at once, then each change.</summary>
    public Observable<Banner?> OnBannerChanged => banner;

    /// <summary>The first level's hint while it applies; null otherwise.</summary>
    public string? Hint => hint.Value;

    public Observable<string?> OnHintChanged => hint;

    /// <summary>Whether a hand can be taken back, so a loss names that way on too; none when the screen gives no undo.</summary>
    public Func<bool> CanUndo { get; set; } = static () => false;

    /// <summary>Whether a clear offers the best line, so its banner names that way on; none when the screen offers none.</summary>
    public Func<bool> OffersBest { get; set; } = static () => false;

    /// <summary>Whether the field plays the best line for show: its level opens without a banner and its clear is no record.</summary>
    public Func<bool> PlaysForShow { get; set; } = static () => false;

    /// <summary>Follows a new field in play; the previous one is let go.</summary>
    public void Bind(IPlayableField playableField)
    {
        ArgumentNullException.ThrowIfNull(playableField);
        if (ReferenceEquals(playableField, field))
        {
            return;
        }
        banner.Value = null;
        hint.Value = null;
        Follow(playableField);
    }

    /// <summary>
    /// Follows a field rebuilt by an undo, which carries on the same attempt: the level and its hint stay, and a loss it
    /// took back takes its banner with it.
    /// </summary>
    public void Rebind(IPlayableField playableField)
    {
        ArgumentNullException.ThrowIfNull(playableField);
        if (ReferenceEquals(playableField, field))
        {
            return;
        }
        if (banner.Value is { Kind: BannerKind.Fell or BannerKind.Shot })
        {
            banner.Value = null;
        }
        Follow(playableField);
        // The ball is the rebuilt field's already: it came before this could hear of it.
        if (playableField.Ball is { } ball)
        {
            Follow(ball);
        }
    }

    private void Follow(IPlayableField playableField)
    {
        fieldSubscriptions.Clear();
        field = playableField;
        playableField.OnLevelLoaded.Subscribe(this, static (level, self) => self.OnLevelLoaded(level)).AddTo(fieldSubscriptions);
        playableField.OnGameClear.Subscribe(this, static (_, self) => self.OnGameClear()).AddTo(fieldSubscriptions);
        playableField.OnBallAdded.Subscribe(this, static (ball, self) => self.Follow(ball)).AddTo(fieldSubscriptions);
        playableField.OnGameStarted.Subscribe(this, static (_, self) => self.OnGameStarted()).AddTo(fieldSubscriptions);
    }

    /// <summary>Takes the banner away early (a click or a key); the level's entry and clear banners only, a loss stays.</summary>
    public bool Dismiss()
    {
        if (banner.Value is { Kind: BannerKind.Entry or BannerKind.Clear })
        {
            banner.Value = null;
            return true;
        }
        return false;
    }

    /// <summary>Takes the entry banner away once it has been read.</summary>
    public void EndEntry()
    {
        if (banner.Value is { Kind: BannerKind.Entry })
        {
            banner.Value = null;
        }
    }

    public void Dispose()
    {
        fieldSubscriptions.Dispose();
        updates.Dispose();
        banner.Dispose();
        hint.Dispose();
    }

    private void OnLevelLoaded(ILevelData level)
    {
        var retried = field?.RetryNum > 0;
        levelName = level.Name;
        minHandBonusEarned = false;
        previousBest = levelClears.LoadSafe(level.Id, out var record) && record is { Cleared: true } ? record.ClearMinHand : null;
        banner.Value = retried || PlaysForShow() ? null : FeedbackText.Entry(levelName, MinHand(level.Id));
        hint.Value = IsUnclearedFirstLevel(level.Id) ? FeedbackText.FirstLevelHint(map.HasRunButton(level.Id)) : null;
    }

    private void OnGameStarted()
    {
        // A retry takes the loss banner away as the level starts again.
        if (banner.Value is { Kind: BannerKind.Fell or BannerKind.Shot })
        {
            banner.Value = null;
        }
    }

    private void OnGameClear()
    {
        if (field is not { } f)
        {
            return;
        }
        var minHand = f.LevelId is { } id ? MinHand(id) : 0;
        hint.Value = null;
        banner.Value = PlaysForShow()
            ? FeedbackText.BestShown(f.Hands)
            : FeedbackText.Clear(levelName, f.Hands, minHand, previousBest, minHandBonusEarned, OffersBest());
    }

    private void Follow(GeneratedBall ball)
    {
        ball.OnBallOut.Subscribe((this, ball), static (_, s) => s.Item1.OnLost(s.ball, null)).AddTo(fieldSubscriptions);
        ball.OnKilledByEnemy.Subscribe((this, ball), static (enemy, s) => s.Item1.OnLost(s.ball, enemy)).AddTo(fieldSubscriptions);
    }

    private void OnLost(GeneratedBall ball, GeneratedEnemy? enemy)
    {
        // The field's own reaction comes first, so a ball that ended the game has left it in GameOver by now.
        if (field is not { State: PlayingState.GameOver } f || f.Ball != ball || banner.Value is { Kind: BannerKind.Fell or BannerKind.Shot })
        {
            return;
        }
        var canUndo = CanUndo();
        banner.Value = enemy is null
            ? FeedbackText.Fell(canUndo)
            : FeedbackText.Shot(new Index2(enemy.FieldIndex.x, enemy.FieldIndex.y), canUndo);
    }

    private void OnMapRecordUpdated(IMapLevelClearData? old, IMapLevelClearData now)
    {
        if (field?.LevelId is { } id && now.LevelId == id && now.ClearUnderMinHandBonusGotten && old is not { ClearUnderMinHandBonusGotten: true })
        {
            minHandBonusEarned = true;
        }
    }

    private bool IsUnclearedFirstLevel(string levelId)
    {
        var levels = map.LoadedData?.MapLevels;
        if (levels is not { Count: > 0 } || levels[0].LevelId != levelId)
        {
            return false;
        }
        return !(levelClears.LoadSafe(levelId, out var record) && record is { Cleared: true });
    }

    private int MinHand(string levelId)
    {
        var levels = map.LoadedData?.MapLevels;
        if (levels is null)
        {
            return 0;
        }
        foreach (var level in levels)
        {
            if (level.LevelId == levelId)
            {
                return level.MinHand;
            }
        }
        return 0;
    }
}
