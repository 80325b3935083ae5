using Game.Domain;
using R3;

namespace Game.UseCase;

/// <summary>The puzzle screen's use case: owns the field a level is played on and passes play to it.</summary>
public sealed class Puzzle : IDisposable
{
    public const double BallPassingSec = 0.5;
    public const string RunBallNotPlayModeMessage = "RunBall できません";

    private static Puzzle? instance;

    private readonly ReplaySubject<IPlayableField> subjectPlayModeChanged = new(1);
    private readonly Subject<IEditableField> subjectEditModeChanged = new();
    private readonly Subject<IField> subjectFieldLoaded = new();
    private IField current = null!;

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

    /// <summary>Forgets the process-wide instance, releasing its field (tests and tools).</summary>
    public static void ResetInstance()
    {
        instance?.Dispose();
        instance = null;
    }

    public void PlayMode()
    {
        // The old field ends before the new one is announced, so no view follows both at once.
        ReleaseField();
        var playable = new Game.Domain.PlayableField(BallPassingSec);
        current = playable;
        subjectPlayModeChanged.OnNext(playable);
    }

    /// <summary>
    /// Puts a plain field without play rules in place of the playable one, for the level editor; every play
    /// operation then refuses with <see cref="NotPlayModeException"/> until <see cref="PlayMode"/>.
    /// </summary>
    public void EditMode()
    {
        ReleaseField();
        var editable = new Game.Domain.Field(DomainRepositories.LevelRepository);
        current = editable;
        subjectEditModeChanged.OnNext(editable);
    }

    public void LoadLevel(string levelId)
    {
        current.LoadLevel(levelId);
        subjectFieldLoaded.OnNext(current);
    }

    public void Start() => RequirePlayableField().Start();

    public void RunBall() => RequirePlayableField(RunBallNotPlayModeMessage).RunBall();

    public void Reset() => RequirePlayableField().ResetLevel();

    public void Update(float time) => RequirePlayableField().Update(time);

    public void Dispose()
    {
        ReleaseField();
        subjectPlayModeChanged.Dispose();
        subjectEditModeChanged.Dispose();
        subjectFieldLoaded.Dispose();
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
