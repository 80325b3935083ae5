using System.Numerics;
using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View.Tests.MapField;
using Master;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Support;

/// <summary>
/// The whole game in one process on a headless host, as the executable builds it: the scene of
/// <see cref="GameSceneBuilder"/> with its start-up component, the process-wide use cases on the packed content and a
/// data folder, and a player's pointer on the screen's own camera. Only sign-in and uploads are left out. A second
/// session on the same folder is a restart of the game.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const double FrameSeconds = 1d / 60d;

    private TemporaryDirectory? ownDirectory;
    private readonly CompositeDisposable subscriptions = new();
    private readonly Action<Exception> previousTaskHandler;
    private readonly Action<Exception> previousStreamHandler;
    private bool disposed;

    /// <param name="dataDirectory">The data folder of an earlier session to restart in; a fresh one when null.</param>
    public GameSession(string? dataDirectory = null, Settings? settings = null, TitleLinks? links = null)
        : this(dataDirectory is null ? new TemporaryDirectory() : null, dataDirectory, settings, links)
    {
    }

    private GameSession(TemporaryDirectory? ownDirectory, string? dataDirectory, Settings? settings, TitleLinks? links)
    {
        this.ownDirectory = ownDirectory;
        DataDirectory = ownDirectory?.Path ?? dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory));
        ApplicationView.ResetForTests();
        ApplicationPaths.OverridePersistentDataPath(DataDirectory);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(MapStage.PackedContent()), [Path.Combine(DataDirectory, "master.bytes")], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        UserAuth.ResetInstance();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        previousTaskHandler = Zerin.Engine.Tasks.FrameTasks.UnhandledError;
        Zerin.Engine.Tasks.FrameTasks.UnhandledError = Errors.Add;
        previousStreamHandler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.RegisterUnhandledExceptionHandler(Errors.Add);
        EngineLog.UnhandledError = Errors.Add;
        FieldEnvironment.OnSePlayed.Subscribe(Sounds.Add).AddTo(subscriptions);
        Logger.Instance.OnLogWarning.Subscribe(Warnings.Add).AddTo(subscriptions);

        Host = new HeadlessHost(SceneValues.DesignWidth, SceneValues.DesignHeight, FrameSeconds);
        Settings = settings ?? new Settings(new MemorySavable());
        Parts = GameSceneBuilder.Build(Host.Scene, new GameSceneOptions
        {
            Settings = Settings,
            Title = links is null ? null : new Game.UseCase.Title(new RecordingOpener(Opened), links),
            Links = links,
            Vibrate = new RecordingVibrate(),
            LoadSounds = false,
            Quit = () => QuitCount++,
            ConfigureStartUp = static view =>
            {
                view.SignIn = static () => Task.CompletedTask;
                view.InitializeNetworkStorage = static () => Task.CompletedTask;
                view.InitializeLocalStorage = static () => { };
                view.SaveUserData = static () => Task.FromResult(true);
            },
        });
        SilentClips.Fill(Parts.BgmPlayer, Parts.SePlayer);
    }

    public string DataDirectory { get; }

    public HeadlessHost Host { get; }

    public Settings Settings { get; }

    public GameSceneParts Parts { get; }

    public GameController Controller => Parts.Controller;

    public EffectParameterContainer Effects => Parts.Effects;

    public int QuitCount { get; private set; }

    /// <summary>Every sound effect the field asked for, in order.</summary>
    public List<string> Sounds { get; } = [];

    public List<string> Warnings { get; } = [];

    /// <summary>Errors of routines and streams that would otherwise only reach the log.</summary>
    public List<Exception> Errors { get; } = [];

    /// <summary>Links the title opened.</summary>
    public List<string> Opened { get; } = [];

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through the session beside the presenters it holds, as the tests read everything else of the game.")]
    public IPlayableField MapField => Map.Instance.PlayableField ?? throw new InvalidOperationException("no map field");

    public MapFieldPresenter MapPresenter => Parts.Map.Presenter.MapField ?? throw new InvalidOperationException("no map field presenter");

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through the session beside the presenters it holds, as the tests read everything else of the game.")]
    public IPlayableField PuzzleField => Puzzle.Instance.PlayableField ?? throw new InvalidOperationException("no puzzle field");

    public PlayableFieldPresenter PuzzlePresenter => Parts.Puzzle.Presenter.PlayField ?? throw new InvalidOperationException("no puzzle field presenter");

    public PuzzleMenuController Menu => Parts.Puzzle.Menu;

    public Camera Camera => Parts.Environment.MainCamera ?? throw new InvalidOperationException("no camera shows the scene");

    public void Until(Func<bool> condition, double seconds, string what)
    {
        Assert.True(Host.StepUntil(condition, (int)Math.Ceiling(seconds / FrameSeconds)), "still not true after " + seconds + " s: " + what);
    }

    public void Wait(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>From the launch logo to the title screen standing still with its buttons.</summary>
    public void ToTitle()
    {
        Until(() => Controller.GameScene == GameScene.Title && Parts.TitleView.IsShowing && !Effects.IsAnyEffectPlaying() && Parts.StartButton.ButtonEnabled, 15, "the title screen stands");
    }

    /// <summary>Opens the title's settings, presses the graphics member, and closes the settings again.</summary>
    public void SwitchLighterGraphics()
    {
        Tap(Parts.SettingButton);
        Wait(0.5);
        Tap(Parts.SettingsButtons[3]);
        Wait(0.1);
        Tap(Parts.SettingButton);
        Wait(0.5);
    }

    /// <summary>START on the title, then the map at rest with its play button.</summary>
    public void Start()
    {
        Tap(Parts.StartButton);
        ToMapAtRest();
    }

    public void ToMapAtRest()
    {
        Until(() => Controller.GameScene == GameScene.Map && !Effects.IsAnyEffectPlaying() && Parts.Map.PlayButton.ButtonEnabled && MapField.IsOperationTurn, 20, "the map stands with its play button (" + Describe() + ")");
        // The buttons grow in and the camera settles on the level after the ball has stopped.
        Wait(0.6);
    }

    /// <summary>Opens a level from the title as the game's --level option does, and waits for its player's turn.</summary>
    public void OpenLevel(string levelId)
    {
        Map.Instance.PlayLevel(levelId);
        Controller.ExitGameSceneWithTransition(GameScene.Puzzle);
        ToPuzzleAtRest();
    }

    /// <summary>The map's back button, then the title screen standing still.</summary>
    public void BackToTitle()
    {
        Tap(Parts.Map.BackButton);
        ToTitle();
    }

    /// <summary>Every component of a kind in the scene, shown or not.</summary>
    public List<T> All<T>()
        where T : class
    {
        var found = new List<T>();
        Host.Scene.FindObjectsOfType(found, includeInactive: true);
        return found;
    }

    /// <summary>Opens a level in the puzzle's edit mode, as a level editor would, and waits until its pieces stand.</summary>
    public EditableFieldPresenter OpenInEditor(string levelId)
    {
        Puzzle.Instance.EditMode();
        Puzzle.Instance.LoadLevel(levelId);
        Controller.ExitGameSceneWithTransition(GameScene.Puzzle);
        Until(() => Controller.GameScene == GameScene.Puzzle && !Effects.IsAnyEffectPlaying(), 20, "the editor stands (" + Describe() + ")");
        return All<EditableFieldPresenter>().Single(static p => !p.IsDestroyed);
    }

    /// <summary>Presses on a point of the scene, moves the pointer in steps to another and lets go there.</summary>
    public void DragBetween(Vector3 from, Vector3 to)
    {
        var start = ScreenOf(from);
        var end = ScreenOf(to);
        Host.MovePointer(start);
        Host.Step();
        Host.PressPointer();
        Host.Step();
        for (var i = 1; i <= 12; i++)
        {
            Host.MovePointer(Vector2.Lerp(start, end, i / 12f));
            Host.Step();
        }
        Host.ReleasePointer();
        Host.Step();
    }

    /// <summary>PLAY on the map, then the level in the player's turn with its menu shown.</summary>
    public void Play()
    {
        Tap(Parts.Map.PlayButton);
        ToPuzzleAtRest();
    }

    public void ToPuzzleAtRest() =>
        Until(() => Controller.GameScene == GameScene.Puzzle && Menu.ShownOnBegan && !Effects.IsAnyEffectPlaying() && PuzzleField.IsOperationTurn && Parts.Puzzle.RetryButton.ButtonEnabled, 20, "the level stands with its menu (" + Describe() + ")");

    /// <summary>What a failed wait saw: the screen, the effects playing and the fields' turns.</summary>
    public string Describe() =>
        FormattableString.Invariant($"screen {Controller.GameScene}, effects [{PlayingEffects()}], puzzle {Puzzle.Instance.PlayableField?.LevelId} {Puzzle.Instance.PlayableField?.State} {Puzzle.Instance.PlayableField?.Turn}, map ball {Map.Instance.PlayableField?.Ball?.FieldIndex} {Map.Instance.PlayableField?.Turn}, ui level {Parts.Map.Ui.LevelId}, errors: {string.Join(" | ", Errors.Select(static e => e.GetType().Name + ": " + e.Message))}");

    /// <summary>Presses the run button and waits for the player's turn or the end of the level.</summary>
    public void Run()
    {
        Tap(Parts.Puzzle.RunButton);
        UntilTurnOrEnd();
    }

    public void UntilTurnOrEnd() =>
        Until(() => PuzzleField.State != PlayingState.Playing || (PuzzleField.IsOperationTurn && !Effects.IsAnyEffectPlaying()), 30, "the ball's turn ends");

    /// <summary>Drags the column standing on <paramref name="from"/> to <paramref name="to"/> on the puzzle field, pressing on its top block.</summary>
    public void Drag(Index2 from, Index2 to)
    {
        var field = PuzzleField;
        var height = ColumnHeight(field, from);
        var way = FingerWay.Shortest(field, from, to);
        DragAlong(PuzzleTop(from, height), way.Count > 0 ? way : [to], PuzzleDrop);
    }

    /// <summary>Drags a column of the map from one cell to another through the cells of <paramref name="way"/>.</summary>
    public void DragOnMap(Index2 from, IReadOnlyList<Index2> way)
    {
        var height = ColumnHeight(MapField, from);
        DragAlong(MapTop(from, height), way, MapDrop);
    }

    /// <summary>
    /// Drags the unfixed bonus block nearest to the first gap right of the ball into that gap and waits until the ball
    /// has walked on and the map stands again; returns the gap.
    /// </summary>
    public Index2 FillNextGap()
    {
        var field = MapField;
        var at = field.Ball!.FieldIndex;
        var x = at.x + 1;
        while (field.GetBlockAt(new Index3(x, at.y, 0)) is not null)
        {
            x++;
        }
        var gap = new Index2(x, at.y);
        var bonus = field.GetAllBlocks
            .Where(static b => b.Block is MapBonusBlock { Fix: false } && b.FieldIndex.z == 0)
            .OrderBy(b => Math.Abs(b.FieldIndex.x - gap.x) + Math.Abs(b.FieldIndex.y - gap.y))
            .First();
        var from = new Index2(bonus.FieldIndex.x, bonus.FieldIndex.y);
        DragOnMap(from, FingerWay.Shortest(field, from, gap));
        Assert.True(field.GetBlockAt(new Index3(gap.x, gap.y, 0)) is { Block: MapBonusBlock }, "the bonus block did not land in the gap " + gap);
        Wait(0.5);
        ToMapAtRest();
        return gap;
    }

    /// <summary>Plays the open level with the hands given as the level tool prints them ("run", "x,y>x,y").</summary>
    public void PlayHands(string hands)
    {
        foreach (var hand in hands.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (hand == "run")
            {
                Run();
                continue;
            }
            var cells = hand.Split('>');
            Drag(Cell(cells[0]), Cell(cells[1]));
            UntilTurnOrEnd();
        }

        static Index2 Cell(string text)
        {
            var xy = text.Split(',');
            return new Index2(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Plays the open level by its hands and waits for the map after its clear.</summary>
    public void Clear(string hands)
    {
        PlayHands(hands);
        Assert.Equal(PlayingState.Clear, PuzzleField.State);
        ToMapAtRest();
    }

    public void Tap(ButtonBlock button) => Tap(ColliderCentre(button.RootView!));

    public void Tap(MapButtonBlock button) => Tap(ColliderCentre(button.RootView!));

    /// <summary>Presses and releases the pointer on a point of the scene seen through the current screen's camera.</summary>
    public void Tap(Vector3 world) => TapScreen(ScreenOf(world));

    public void TapScreen(Vector2 screen)
    {
        Host.MovePointer(screen);
        Host.Step();
        Host.PressPointer();
        Host.Step(3);
        Host.ReleasePointer();
        Host.Step();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of the top face of a column <paramref name="height"/> blocks high on the puzzle field.</summary>
    public Vector3 PuzzleTop(Index2 cell, int height) => GridToWorld(Parts.Puzzle.Field, new Vec3(cell.x + 0.5, cell.y + 0.5, height));

    public Vector3 MapTop(Index2 cell, int height) => GridToWorld(Parts.Map.Field, new Vec3(cell.x + 0.5, cell.y + 0.5, height));

    /// <summary>Where a release lands in the cell: its middle on the plane of the field's collider, which touches are read on.</summary>
    public Vector3 PuzzleDrop(Index2 cell) => Drop(Parts.Puzzle.Field, cell);

    public Vector3 MapDrop(Index2 cell) => Drop(Parts.Map.Field, cell);

    public static int ColumnHeight(IField field, Index2 cell)
    {
        var height = 0;
        while (field.GetBlockAt(new Index3(cell.x, cell.y, height)) is not null)
        {
            height++;
        }
        return height;
    }

    public BlockPresenter PuzzleBlock(Index3 cell) =>
        PuzzlePresenter.GetBlocksWhere(b => b.FieldIndex == cell).Cast<BlockPresenter>().Single();

    /// <summary>Closes this run of the game and starts the game again on the same data folder, which the new run then owns.</summary>
    public GameSession Restart()
    {
        var directory = ownDirectory;
        ownDirectory = null;
        Dispose();
        return new GameSession(directory, DataDirectory, null, null);
    }

    /// <summary>The user database as the file in the data folder holds it now.</summary>
    public MemoryDatabase StoredUserData() => new(File.ReadAllBytes(Path.Combine(DataDirectory, "user")));

    /// <summary>Ends this run of the game as closing the window does.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        subscriptions.Dispose();
        Host.Loop.UnloadScene();
        Host.Dispose();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        UserAuth.ResetInstance();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        Zerin.Engine.Tasks.FrameTasks.UnhandledError = previousTaskHandler;
        ObservableSystem.RegisterUnhandledExceptionHandler(previousStreamHandler);
        EngineLog.UnhandledError = null!;
        ownDirectory?.Dispose();
    }

    private string PlayingEffects()
    {
        var marks = (Dictionary<object, HashSet<string>>)typeof(EffectParameterContainer)
            .GetField("playingEffects", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Effects)!;
        return string.Join(", ", marks.Select(static m => m.Key.GetType().Name + ":" + string.Join("/", m.Value)));
    }

    private void DragAlong(Vector3 start, IReadOnlyList<Index2> way, Func<Index2, Vector3> drop)
    {
        Host.MovePointer(ScreenOf(start));
        Host.Step();
        Host.PressPointer();
        Host.Step();
        var at = ScreenOf(start);
        foreach (var cell in way)
        {
            var next = ScreenOf(drop(cell));
            for (var i = 1; i <= 8; i++)
            {
                Host.MovePointer(Vector2.Lerp(at, next, i / 8f));
                Host.Step();
            }
            at = next;
        }
        Host.Step(2);
        Host.ReleasePointer();
        Host.Step();
    }

    private static Vector3 ColliderCentre(GameObject root)
    {
        var box = root.GetComponentInChildren<BoxCollider>(includeInactive: true) ?? throw new InvalidOperationException(root.Name + " has no collider");
        return box.Transform.TransformPoint(box.Center);
    }

    private static Vector3 GridToWorld(FieldScene field, Vec3 gridPos)
    {
        var view = field.FieldGrid.GetViewPosFromGridPos(gridPos);
        return field.Root.Transform.TransformPoint(new Vector3((float)view.x, (float)view.y, (float)view.z));
    }

    private static Vector3 Drop(FieldScene field, Index2 cell)
    {
        var grid = field.FieldGrid;
        var view = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(new Index3(cell.x, cell.y, 0)));
        var collider = grid.FieldCollider!.Transform;
        return collider.TransformPoint(new Vector3((float)view.x, 0f, (float)view.z) / collider.LocalScale);
    }

    private sealed class RecordingOpener(List<string> opened) : Zerin.Platforms.IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
