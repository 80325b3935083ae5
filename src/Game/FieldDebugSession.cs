using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;

namespace Game;

/// <summary>
/// Opens one packed level straight on the puzzle field in the window, plays the scripted hands, and with a shots folder
/// writes pictures at rest, mid-kick and after a brick break, then quits.
/// </summary>
public static class FieldDebugSession
{
    public const int ExitUnknownLevel = 6;

    public static int Run(WindowHost host, FieldDebugOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!DomainRepositories.LevelRepository.LoadSafe(options.LevelId, out var level) || level is null)
        {
            Console.Error.WriteLine("Cubeway: there is no level \"" + options.LevelId + "\" in the packed content.");
            return ExitUnknownLevel;
        }
        var scene = host.Scene;
        var camera = scene.CreateObject("FieldCamera").AddComponent<Camera>();
        camera.IsMain = true;
        var field = FieldScene.Build(scene);
        FieldEnvironment.EffectParameterContainer = field.Effects;
        FieldScene.PlaceCamera(camera, level.FieldSize.x, level.FieldSize.y, 3);
        var driver = scene.CreateObject("FieldDebugDriver").AddComponent<FieldDebugDriver>();
        driver.Effects = field.Effects;
        driver.Enqueue(options.Moves);
        using var shots = options.ShotsDirectory is null ? null : new ShotTaker(host, field.Effects, driver, options.ShotsDirectory);
        PlayableFieldPresenter? presenter = null;
        using var modes = Puzzle.Instance.OnPlayModeChanged.Subscribe(f =>
        {
            if (presenter is { IsDestroyed: false })
            {
                GameObject.Destroy(presenter.GameObject);
            }
            presenter = field.CreatePresenter();
            presenter.Init(f, null);
            shots?.Watch(presenter);
        });
        Puzzle.Instance.LoadLevel(options.LevelId);
        Puzzle.Instance.Start();
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            host.Frame();
            if (shots is not null && shots.Step())
            {
                break;
            }
        }
        foreach (var line in driver.Log)
        {
            Console.WriteLine("hand " + line);
        }
        Console.WriteLine("state " + Puzzle.Instance.PlayableField?.State);
        return 0;
    }

    /// <summary>
    /// Takes the pictures as the play reaches them, and says when it is done. The end picture of a cleared level waits
    /// for the goal light to finish lighting; any other end waits for a steady rest after the last hand.
    /// </summary>
    private sealed class ShotTaker : IDisposable
    {
        private const double EndRestSeconds = 1.5;
        private const double AfterEndSeconds = 0.5;
        private const double GoalLightTimeoutSeconds = 5.0;

        private readonly WindowHost host;
        private readonly EffectParameterContainer effects;
        private readonly FieldDebugDriver driver;
        private readonly string directory;
        private readonly HashSet<string> taken = new();
        private readonly CompositeDisposable subscriptions = new();
        private IDisposable? goalWatch;
        private double kickSeen = -1;
        private double brickEnded = -1;
        private double restSince = -1;
        private double endTaken = -1;
        private bool brickPlaying;
        private bool goalLit;

        public ShotTaker(WindowHost host, EffectParameterContainer effects, FieldDebugDriver driver, string directory)
        {
            this.host = host;
            this.effects = effects;
            this.driver = driver;
            this.directory = directory;
            Directory.CreateDirectory(directory);
            effects.OnEffectPlayBegan.Subscribe(e =>
            {
                if (e.Key == BlockPresenter.KickedKey && kickSeen < 0)
                {
                    kickSeen = Zerin.Engine.Loop.Time.TimeSinceStart;
                }
                if (e.Key == BlockPresenter.BrickedKey)
                {
                    brickPlaying = true;
                }
            }).AddTo(subscriptions);
            effects.OnEffectPlayEnded.Subscribe(e =>
            {
                if (brickPlaying && e.Owner is GeneratedBlock { Type: BlockType.Brick } && brickEnded < 0)
                {
                    brickEnded = Zerin.Engine.Loop.Time.TimeSinceStart;
                }
            }).AddTo(subscriptions);
        }

        /// <summary>Follows the goal sequence of the field presenter now in play.</summary>
        public void Watch(PlayableFieldPresenter presenter)
        {
            goalWatch?.Dispose();
            goalLit = false;
            goalWatch = presenter.OnGoalLit.Subscribe(_ => goalLit = true);
        }

        public bool Step()
        {
            var now = Zerin.Engine.Loop.Time.TimeSinceStart;
            if (driver.IsResting && !taken.Contains("rest") && now > 1)
            {
                Take("rest");
            }
            if (kickSeen >= 0 && now >= kickSeen + 0.22)
            {
                Take("kick");
            }
            if (brickEnded >= 0 && now >= brickEnded + 0.3)
            {
                Take("brick");
            }
            // The driver's rest is worked out before it plays a hand, so the frame that plays the last one still reads
            // as rest; the rest counts from the first frame of an unbroken run of them.
            var resting = driver.HandsLeft == 0 && driver.IsResting && !effects.IsAnyEffectPlaying();
            restSince = resting ? (restSince < 0 ? now : restSince) : -1;
            var cleared = Puzzle.Instance.PlayableField?.State == PlayingState.Clear;
            // A light that never reports (none in the scene, or its presenter gone) still lets the session end.
            var ready = cleared ? goalLit || now >= restSince + GoalLightTimeoutSeconds : now >= restSince + EndRestSeconds;
            if (endTaken < 0 && resting && ready)
            {
                Take("end");
                endTaken = now;
            }
            return endTaken >= 0 && now >= endTaken + AfterEndSeconds;
        }

        public void Dispose()
        {
            goalWatch?.Dispose();
            subscriptions.Dispose();
        }

        private void Take(string name)
        {
            if (taken.Add(name))
            {
                host.RequestScreenshot(Path.Combine(directory, name + ".png"));
            }
        }
    }
}
