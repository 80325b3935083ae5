/*
 * Runs the puzzle and its scene without a window, so tests can drive frames and inspect what
 * happened. The constructor clears static state, installs recorders, builds the scene and starts
 * the level; Frames then advances it, and Seconds, Settle and Hand build on Frames. Puzzle and
 * FieldEnvironment are shared statics, so two testbeds must not be alive at once. Dispose is part
 * of the test, because it fails when an error was recorded.
 */
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Support;

/// <summary>
/// A headless frame loop with the field's scene built as the game builds it, a level loaded through the puzzle use case,
/// and every sound, vibration and effect mark written to one log.
/// </summary>
public sealed class FieldTestbed : IDisposable
{
    public const double Step = 1d / 30d;

    private readonly CompositeDisposable subscriptions = new();

    public FieldTestbed(LevelData level, bool lightweight = false)
    {
        FieldEnvironment.Reset();
        Puzzle.ResetInstance();
        Host = new HeadlessHost(540, 960, Step);
        EngineLog.UnhandledError = Errors.Add;
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(Errors.Add);
        Settings.GraphicLighten(lightweight);
        FieldEnvironment.Settings = Settings;
        FieldEnvironment.PlaySe = name => Sounds.Add(name);
        FieldEnvironment.VibrateShort = () => Vibrations.Add("short");
        FieldEnvironment.VibrateMiddle = () => Vibrations.Add("middle");
        FieldEnvironment.VibrateLong = () => Vibrations.Add("long");
        DomainRepositories.LevelRepository = new MemoryLevelRepository(level);
        DomainRepositories.LevelClearRepository = new NullLevelClearRepository();
        var cameraObject = Host.Scene.CreateObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.IsMain = true;
        FieldScene.PlaceCamera(Camera, level.FieldSize.x, level.FieldSize.y, 2);
        Scene = FieldScene.Build(Host.Scene);
        Effects = Scene.Effects;
        FieldEnvironment.EffectParameterContainer = Effects;
        Effects.OnEffectPlayBegan.Subscribe(e => Marks.Add("+" + OwnerName(e.Owner) + " " + e.Key)).AddTo(subscriptions);
        Effects.OnEffectPlayEnded.Subscribe(e => Marks.Add("-" + OwnerName(e.Owner) + " " + e.Key)).AddTo(subscriptions);
        // Subscribed before the level is loaded and started, so the mode change is not missed. A
        // later change replaces the presenter, destroying the previous one if it still lives.
        Puzzle.Instance.OnPlayModeChanged.Subscribe(f =>
        {
            if (Presenter is { IsDestroyed: false })
            {
                GameObject.Destroy(Presenter.GameObject);
            }
            Presenter = Scene.CreatePresenter();
            Presenter.Init(f, null);
        }).AddTo(subscriptions);
        Host.Step();
        Puzzle.Instance.LoadLevel(level.Id);
        Puzzle.Instance.Start();
    }

    public HeadlessHost Host { get; }

    public FieldScene Scene { get; }

    public Camera Camera { get; }

    public EffectParameterContainer Effects { get; }

    public TestSettings Settings { get; } = new();

    /// <summary>
    /// Stays null until a play mode change has created a presenter.
    /// </summary>
    public PlayableFieldPresenter Presenter { get; private set; } = null!;

    public IPlayableField Field => Puzzle.Instance.PlayableField!;

    public List<string> Sounds { get; } = new();

    /// <summary>Errors that escaped a component, a frame task or a stream.</summary>
    public List<Exception> Errors { get; } = new();

    public List<string> Vibrations { get; } = new();

    /// <summary>Effect marks as they begin ("+owner key") and end ("-owner key").</summary>
    public List<string> Marks { get; } = new();

    public GeneratedBlock BlockAt(int x, int y, int z = 0) =>
        Field.GetBlockAt(new Index3(x, y, z)) ?? throw new InvalidOperationException($"no block at ({x}, {y}, {z})\n{FieldText.Render(Field)}");

    /// <summary>
    /// Single throws when the block has no presenter or more than one.
    /// </summary>
    public BlockPresenter PresenterOf(GeneratedBlock block) =>
        (BlockPresenter)Presenter.Blocks.Single(b => b.Domain == block);

    /// <summary>Runs frames as the puzzle screen does: the logic advances only while no effect is marked.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Checked anew for each frame: an effect that begins in one frame holds back the logic
            // in the next, while the host keeps stepping so that the effect can end.
            if (!Effects.IsAnyEffectPlaying() && Field.State == PlayingState.Playing)
            {
                Puzzle.Instance.Update((float)Step);
            }
            Host.Step();
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so 0.11 s takes 4. The small subtraction keeps a division that
    /// lands just above 3 from becoming 4.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / Step) - 1e-6));

    /// <summary>Runs until nothing is marked and the ball has handed the turn back, or the guard runs out.</summary>
    public void Settle(double guardSeconds = 30)
    {
        var frames = (int)(guardSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            // A field that has left the Playing state counts as settled, since no turn will come
            // back.
            if (!Effects.IsAnyEffectPlaying() && (Field.State != PlayingState.Playing || Field.IsOperationTurn))
            {
                return;
            }
            Frames(1);
        }
        throw new TimeoutException("the field did not settle: " + string.Join(", ", Marks.TakeLast(8)));
    }

    /// <summary>
    /// Starts the ball and returns once its turn is over, or throws when Settle runs out of time.
    /// </summary>
    public void Hand()
    {
        Puzzle.Instance.RunBall();
        Settle();
    }

    public void Dispose()
    {
        // Subscriptions go first, so that unloading the scene adds no marks and creates no
        // presenter.
        subscriptions.Dispose();
        Host.Scene.Unload();
        Host.Dispose();
        Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        EngineLog.UnhandledError = null!;
        // Comes last so that a failure leaves no static state behind, and errors raised during
        // unloading still count.
        Assert.True(Errors.Count == 0, string.Join("\n", Errors));
    }

    private static string OwnerName(object owner) => owner switch
    {
        GeneratedBlock b => "block" + b.Id,
        GeneratedBall => "ball",
        GeneratedEnemy => "enemy",
        Component c => c.GetType().Name,
        _ => owner.GetType().Name,
    };
}
