using Game.Application;
using Game.Domain;
using Game.Solver;
using R3;

namespace Game.UseCase;

/// <summary>
/// The puzzle screen's use case: owns the field a level is played on and passes play to it, keeps the hands of the
/// attempt for undo and redo, asks the solver for hints, and plays the best line for show after a clear.
/// </summary>
public sealed class Puzzle : IDisposable
{
    public const double BallPassingSec = 0.5;
    public const string RunBallNotPlayModeMessage = "RunBall できません";

    // Frames of a quarter second stop the ball exactly at every block centre, so a rebuilt field rolls as the live one did.
    private const float RebuildFrame = (float)BallPassingSec / 2;

    private static Puzzle? instance;

    private readonly ReplaySubject<IPlayableField> subjectPlayModeChanged = new(1);
    private readonly Subject<IEditableField> subjectEditModeChanged = new();
    private readonly Subject<IField> subjectFieldLoaded = new();
    private readonly Subject<IPlayableField> subjectFieldRebuilt = new();
    private readonly ReactiveProperty<HintState> hint = new(HintState.None);
    private readonly ReactiveProperty<bool> hintShown = new(false);
    private readonly SerialDisposable following = new();
    private readonly SerialDisposable hintFollowing = new();
    private IField current = null!;
    private PuzzleHints? levelHints;
    private (string LevelId, bool HasRunButton, int MinHand)? rules;
    private Func<string, (bool HasRunButton, int MinHand)>? levelRules;

    public Puzzle()
    {
        PlayMode();
    }

    public static Puzzle Instance => instance ??= new Puzzle();

    public IField Field => current;

    public IPlayableField? PlayableField => current as IPlayableField;

    public bool IsPlayMode => current is IPlayableField;

    /// <summary>A new playable field; a new subscriber hears the current one at once.</summary>
    public Observable<IPlayableField> OnPlayModeChanged => subjectPlayModeChanged;

    public Observable<IEditableField> OnEditModeChanged => subjectEditModeChanged;

    public Observable<IField> OnFieldLoaded => subjectFieldLoaded;

    /// <summary>
    /// The field was replaced by one standing where the attempt stood some hands earlier (an undo): the same level and
    /// attempt, to be shown as it stands, without its level coming in.
    /// </summary>
    public Observable<IPlayableField> OnFieldRebuilt => subjectFieldRebuilt;

    /// <summary>The hands of the attempt in play.</summary>
    public PuzzleHistory History { get; } = new();

    /// <summary>The hint shown now.</summary>
    public ReadOnlyReactiveProperty<HintState> Hint => hint;

    /// <summary>Whether a hint has shown a hand since the level was opened: its clear then earns no hand-target bonus.</summary>
    public ReadOnlyReactiveProperty<bool> HintShown => hintShown;

    /// <summary>Whether the field plays the solver's line for show: nothing the player does there is played or recorded.</summary>
    public bool IsShowingOptimum { get; private set; }

    /// <summary>The line the field plays for show, while it does.</summary>
    public IReadOnlyList<Hand> ShownOptimum { get; private set; } = [];

    /// <summary>An optimal line from the level's start, once the solver has found it.</summary>
    public IReadOnlyList<Hand>? Optimum => levelHints?.Optimum.CurrentValue;

    /// <summary>Whether the last hand can be taken back now: in the player's turn with no column held, or after a loss.</summary>
    public bool CanUndo => !IsShowingOptimum && History.CanUndo && PlayableField is { } playable && !Holds(playable)
        && ((playable.State == PlayingState.Playing && playable.IsOperationTurn) || playable.State == PlayingState.GameOver);

    /// <summary>Whether a hand taken back can be made again now, in the player's turn with no column held.</summary>
    public bool CanRedo => !IsShowingOptimum && History.CanRedo && PlayableField is { State: PlayingState.Playing, IsOperationTurn: true } playable
        && !Holds(playable);

    /// <summary>Whether a hint can be asked for now: in the player's turn, or after a loss.</summary>
    public bool CanAskHint => !IsShowingOptimum && levelHints is not null && PlayableField is { } playable
        && ((playable.State == PlayingState.Playing && playable.IsOperationTurn) || playable.State == PlayingState.GameOver);

    /// <summary>Whether the level was just cleared above its hand target and its best line is known, so it is worth showing.</summary>
    public bool OffersOptimum => !IsShowingOptimum && Optimum is not null && PlayableField is { State: PlayingState.Clear } playable
        && playable.LevelId is { } id && CachedRulesOf(id).MinHand is > 0 and var minHand && playable.Hands > minHand;

    /// <summary>Forgets the process-wide instance, releasing its field (tests and tools).</summary>
    public static void ResetInstance()
    {
        instance?.Dispose();
        instance = null;
    }

    public void PlayMode()
    {
        // A level opened afresh: nothing of the last visit counts for it.
        hintShown.Value = false;
        IsShowingOptimum = false;
        ShownOptimum = [];
        ReplaceField(NewPlayableField(muted: false));
    }

    /// <summary>
    /// Puts a plain field without play rules in place of the playable one, for the level editor; every play
    /// operation then refuses with <see cref="NotPlayModeException"/> until <see cref="PlayMode"/>.
    /// </summary>
    public void EditMode()
    {
        ReleaseField();
        var editable = new EditableField(DomainRepositories.LevelRepository);
        current = editable;
        subjectEditModeChanged.OnNext(editable);
    }

    /// <summary>Lays the level being edited out on the editable field as it stands, in place of what stood there.</summary>
    public void ShowEdited(ILevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (current is not EditableField editable)
        {
            throw new InvalidOperationException("the puzzle is not in edit mode");
        }

        editable.SetLevel(level);
    }

    /// <summary>Whether the level has a run button, and its hand target, by the rules the puzzle was given.</summary>
    public (bool HasRunButton, int MinHand) RulesOf(string levelId) => CachedRulesOf(levelId);

    public void LoadLevel(string levelId)
    {
        current.LoadLevel(levelId);
        if (IsPlayMode)
        {
            PrepareHints(levelId);
        }
        History.Clear();
        subjectFieldLoaded.OnNext(current);
    }

    public void Start()
    {
        var field = RequirePlayableField();
        field.Start();
        History.Clear();
        Follow(field);
    }

    public void RunBall() => RequirePlayableField(RunBallNotPlayModeMessage).RunBall();

    public void Reset()
    {
        RequirePlayableField().ResetLevel();
        History.Clear();
        levelHints?.Hide();
    }

    /// <summary>Advances the field by a frame, and takes up the hints found since the last frame.</summary>
    public void Update(float time)
    {
        RequirePlayableField().Update(time);
        levelHints?.Poll();
    }

    /// <summary>
    /// Takes the last hand back: the field is replaced by a fresh one of the same level on which the hands before it
    /// are played again, without effects; after a loss, that is the position before the losing hand.
    /// </summary>
    /// <returns>False when no hand can be taken back now.</returns>
    public bool Undo()
    {
        if (!CanUndo || PlayableField is not { LevelId: { } levelId } field)
        {
            return false;
        }

        var line = History.Made.Take(History.Made.Count - 1).ToList();
        var rebuilt = Rebuild(levelId, line, field.RetryNum);
        if (rebuilt is null)
        {
            return false;
        }

        History.TakeBack();
        ReleaseField();
        current = rebuilt;
        Follow(rebuilt);
        subjectFieldRebuilt.OnNext(rebuilt);
        subjectFieldLoaded.OnNext(rebuilt);
        return true;
    }

    /// <summary>Makes the last hand taken back again, on the field in play, as the player made it.</summary>
    /// <returns>False when there is none, or it cannot be made now.</returns>
    public bool Redo()
    {
        if (!CanRedo || History.NextRedo is not { } hand)
        {
            return false;
        }

        var field = RequirePlayableField();
        if (hand.IsRun)
        {
            field.RunBall();
            return true;
        }

        return HandDriver.Drag(field, hand.From, hand.To);
    }

    /// <summary>The player asks for a hint: the next hand of an optimal line from here, or that there is none.</summary>
    public void AskHint()
    {
        if (!CanAskHint || levelHints is not { } hints || PlayableField is not { } field)
        {
            return;
        }

        if (field.State == PlayingState.GameOver)
        {
            hints.ShowNoWay();
            return;
        }

        hints.Poll();

        hints.Show(hints.Model.StateOf(field));
    }

    /// <summary>
    /// Plays the level again on a new field for show, the solver's line hand by hand as the screen makes it: nothing is
    /// recorded there, and the player's own hands are not taken.
    /// </summary>
    /// <returns>False when no level is in play or its line is not known yet.</returns>
    public bool ShowOptimum()
    {
        if (PlayableField is not { LevelId: { } levelId } || Optimum is not { } line)
        {
            return false;
        }

        IsShowingOptimum = true;
        ShownOptimum = line;
        ReplaceField(NewPlayableField(muted: true));
        LoadLevel(levelId);
        Start();
        return true;
    }

    public void Dispose()
    {
        ReleaseField();
        following.Dispose();
        hintFollowing.Dispose();
        levelHints?.Dispose();
        History.Dispose();
        hint.Dispose();
        hintShown.Dispose();
        subjectPlayModeChanged.Dispose();
        subjectEditModeChanged.Dispose();
        subjectFieldLoaded.Dispose();
        subjectFieldRebuilt.Dispose();
    }

    /// <summary>
    /// Drops what the puzzle keeps of a level between plays (its rules, its hints), so that a level changed under the
    /// same id since, one of the player's own being edited, is played and hinted as it stands now.
    /// </summary>
    public void ForgetLevel(string levelId)
    {
        if (rules?.LevelId == levelId)
        {
            rules = null;
        }

        if (levelHints?.LevelId == levelId)
        {
            following.Disposable = null;
            hintFollowing.Disposable = null;
            levelHints.Dispose();
            levelHints = null;
            hint.Value = HintState.None;
        }
    }

    /// <summary>
    /// Where a level's hand target and run button come from: the map's rules, which the map use case gives when it is
    /// made. A puzzle played without a map has its run and no target.
    /// </summary>
    public void UseLevelRules(Func<string, (bool HasRunButton, int MinHand)> levelRules)
    {
        this.levelRules = levelRules ?? throw new ArgumentNullException(nameof(levelRules));
        rules = null;
    }

    private (bool HasRunButton, int MinHand) CachedRulesOf(string levelId)
    {
        if (rules?.LevelId != levelId)
        {
            var (hasRunButton, minHand) = levelRules?.Invoke(levelId) ?? (true, 0);
            rules = (levelId, hasRunButton, minHand);
        }

        return (rules.Value.HasRunButton, rules.Value.MinHand);
    }

    /// <summary>Whether a column is in the player's hand: grabbed and not yet put down, out of its cell meanwhile.</summary>
    /// <remarks>
    /// The field keeps the last moved block as its moving block after the move, back in a cell, or gone from the field
    /// when play has since taken it away.
    /// </remarks>
    private static bool Holds(IPlayableField field) =>
        field.MovingBlock is { } block && field.GetBlockAt(block.FieldIndex) != block && field.GetAllBlocks.Contains(block);

    private PlayableField NewPlayableField(bool muted)
    {
        var records = new PuzzleClearRecords(DomainRepositories.LevelClearRepository, () => hintShown.Value, id => CachedRulesOf(id).MinHand)
        {
            Muted = muted,
        };
        return new PlayableField(BallPassingSec, DomainRepositories.LevelRepository, records);
    }

    private void ReplaceField(PlayableField playable)
    {
        // The old field ends before the new one is announced, so no view follows both at once.
        ReleaseField();
        following.Disposable = null;
        History.Clear();
        current = playable;
        subjectPlayModeChanged.OnNext(playable);
    }

    /// <summary>A fresh field of the level with the hands played on it, or null when the rules do not play them to a turn of the player's.</summary>
    private PlayableField? Rebuild(string levelId, IReadOnlyList<Hand> hands, int retryNum)
    {
        var records = new PuzzleClearRecords(DomainRepositories.LevelClearRepository, () => hintShown.Value, id => CachedRulesOf(id).MinHand)
        {
            // The hands were counted when they were first made.
            Muted = true,
        };
        var field = new PlayableField(BallPassingSec, DomainRepositories.LevelRepository, records);
        var played = false;
        try
        {
            field.LoadLevel(levelId);
            field.Start();
            played = hands.All(hand => HandDriver.Apply(field, hand, true, field.Update, RebuildFrame))
                && field.State == PlayingState.Playing && field.IsOperationTurn;
        }
        finally
        {
            if (!played)
            {
                field.Dispose();
            }
        }

        if (!played)
        {
            Logger.Error($"the hands {Hand.Format(hands)} do not play again on {levelId}: nothing taken back");
            return null;
        }

        field.RetryNum = retryNum;
        records.Muted = false;
        return field;
    }

    private void PrepareHints(string levelId)
    {
        if (levelHints?.LevelId == levelId)
        {
            return;
        }

        hintFollowing.Disposable = null;
        levelHints?.Dispose();
        levelHints = null;
        var level = DomainRepositories.LevelRepository.Load(levelId);
        var hints = new PuzzleHints(level, CachedRulesOf(levelId).HasRunButton);
        levelHints = hints;
        hintFollowing.Disposable = hints.State.Subscribe(this, static (state, self) =>
        {
            self.hint.Value = state;
            if (state.Kind == HintKind.Hand && !self.IsShowingOptimum)
            {
                self.hintShown.Value = true;
            }
        });
    }

    /// <summary>Keeps the hands the player makes on the field, and readies the hint of each position in the background.</summary>
    private void Follow(IPlayableField field)
    {
        var hints = levelHints;
        hints?.Hide();
        if (IsShowingOptimum)
        {
            following.Disposable = null;
            return;
        }

        var subscriptions = new CompositeDisposable();
        PlayerHands.Of(field).Subscribe(History, static (hand, history) => history.Record(hand)).AddTo(subscriptions);
        if (hints is not null)
        {
            // Any hand, a retry included, leaves the position the hint was for.
            field.OnHandSet.Subscribe(hints, static (_, h) => h.Hide()).AddTo(subscriptions);
            field.OnGameOver.Subscribe(hints, static (_, h) => h.Hide()).AddTo(subscriptions);
            // The clear screen may offer the best line from the start.
            field.OnGameClear.Subscribe(hints, static (_, h) => h.FindOptimum()).AddTo(subscriptions);
            field.OnTurnChanged.Where(static turn => turn == PuzzleTurn.Operation)
                .Subscribe((hints, field), static (_, s) => Prepare(s.hints, s.field))
                .AddTo(subscriptions);
            // The question from where the field stands goes out as soon as the level's rules are made.
            hints.OnceMade(() => Prepare(hints, field));
        }

        following.Disposable = subscriptions;
    }

    private static void Prepare(PuzzleHints hints, IPlayableField field)
    {
        if (field.State == PlayingState.Playing && field.IsOperationTurn)
        {
            hints.Prepare(hints.Model.StateOf(field));
        }
    }

    private IPlayableField RequirePlayableField(string? message = null) =>
        PlayableField ?? throw (message is null ? new NotPlayModeException() : new NotPlayModeException(message));

    private void ReleaseField()
    {
        if (current is IDisposable disposable)
        {
            disposable.Dispose();
        }
    }

    /// <summary>Raised when an operation needs a playable field and the puzzle holds none.</summary>
    public sealed class NotPlayModeException : InvalidOperationException
    {
        public NotPlayModeException()
        {
        }

        public NotPlayModeException(string message)
            : base(message)
        {
        }

        public NotPlayModeException(string message, Exception innerException)
            : base(message, innerException)
        {
        }
    }
}
