/*
 * Builds the map screen without a display, so that tests can drive it frame by frame and read its
 * state. The constructor installs the databases, redirects the program-wide error handlers into
 * Errors, wires use cases, camera rig and presenters together, and runs one frame. A test then
 * calls Load, and EnterMap if it needs the screen shown, and reads Field for the view side or
 * MapField for the rules side. Much of what is set here is static, so only one stage should live
 * at a time and Dispose must run to put it back.
 */
using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Master;
using R3;
using Zerin.Logic;
using Zerin.Remote;
using Zerin.Toolkit;

namespace Game.View.Tests.MapField;

/// <summary>
/// The map screen on a headless loop: databases in a fresh folder, map and puzzle use cases, the screen controller,
/// the map camera rig, and the map presenter whose field presenter draws nothing but keeps the field grid.
/// </summary>
public sealed class MapStage : IDisposable
{
    /// <summary>
    /// A power of two, so adding up steps brings no rounding error: 32 steps make exactly one
    /// second.
    /// </summary>
    public const double Step = 1d / 32d;

    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// The error handlers that were in place before this stage; both are program-wide, so Dispose
    /// hands them back.
    /// </summary>
    private readonly Action<Exception> previousHandler;
    private readonly Action<Exception> previousTaskHandler;
    private readonly CompositeDisposable subscriptions = new();

    public MapStage(byte[] masterBytes)
    {
        // Comes before the rest of the setup, so that whatever asks for the persistent data path
        // gets the temporary folder. Dispose takes the override away with null.
        ApplicationPaths.OverridePersistentDataPath(directory.Path);
        // The master database is read from the bytes the test passes in, while the user database
        // gets only a file path and no content.
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(masterBytes), [directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        // Exceptions thrown inside subscriptions are collected here and do not fail a test by
        // themselves; a test that cares has to look at Errors. The same holds for the frame tasks
        // below.
        ObservableSystem.RegisterUnhandledExceptionHandler(Errors.Add);
        FieldEnvironment.Reset();
        FieldEnvironment.OnSePlayed.Subscribe(Sounds.Add).AddTo(subscriptions);
        Logger.Instance.OnLogWarning.Subscribe(Warnings.Add).AddTo(subscriptions);
        previousTaskHandler = Zerin.Engine.Tasks.FrameTasks.UnhandledError;
        Zerin.Engine.Tasks.FrameTasks.UnhandledError = Errors.Add;

        Host = new HeadlessHost(screenWidth: 1000, screenHeight: 1000, stepSeconds: Step);
        Remote = new EmbeddedRemoteService(directory.Path);
        var userAuth = new UserAuth(new Auth(Remote, ObservableSystem.DefaultFrameProvider), ObservableSystem.DefaultFrameProvider, GameInstaller.PlayStatisticsRepository);
        // This one instance goes to the map use case and to each map field presenter, so both
        // sides see the same puzzle state.
        Puzzle = new Game.UseCase.Puzzle();
        Map = new Game.UseCase.Map(Puzzle, userAuth, new NoAnalytics(), ObservableSystem.DefaultTimeProvider);

        var scene = Host.Scene;
        Effects = scene.CreateObject("effects").AddComponent<EffectParameterContainer>();
        // The field environment and the controller share this container, which is also the one
        // EnterMap watches to know when the screen has settled.
        FieldEnvironment.EffectParameterContainer = Effects;
        Controller = scene.CreateObject("game controller").AddComponent<GameController>();
        Controller.EffectParameterContainer = Effects;

        var camera = scene.CreateObject("map camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        camera.Transform.SetPositionAndRotation(new System.Numerics.Vector3(0f, 8f, -8f), Rotations.Euler(45f, 0f, 0f));
        SwipeX = scene.CreateObject("map swipe x").AddComponent<SwipeValue>();
        SwipeX.Overlap = Overlap.Bounce;
        // How far a drag may overrun the range before release: with a MaxValue of 30 the value can
        // reach 32.
        SwipeX.BounceValue = 2f;
        // Negative, so that a drag to the left raises the value and moves the view towards later
        // levels.
        SwipeX.Coef = -10f;
        Rig = scene.CreateObject("map rig").AddComponent<MapCameraController>();
        Rig.TargetCamera = camera;
        Rig.SwipeValueX = SwipeX;
        Rig.DistanceToLookAt = 10f;

        // The callback assembles a label in code on the object it is given, with its three texts
        // as child objects, so no prefab file is needed.
        var labelTemplate = new Template<MapFieldLabelView>("label", go =>
        {
            var label = go.AddComponent<MapFieldLabelView>();
            label.LevelNoText = scene.CreateObject("no", go.Transform).AddComponent<TextRenderer>();
            label.ClearText = scene.CreateObject("clear", go.Transform).AddComponent<TextRenderer>();
            label.MinText = scene.CreateObject("min", go.Transform).AddComponent<TextRenderer>();
            return label;
        });
        var uiObject = scene.CreateObject("map ui");
        Ui = uiObject.AddComponent<MapUiView>();
        Ui.UseCase = Map;
        Ui.PlayButton = scene.CreateObject("play", uiObject.Transform).AddComponent<MapButtonBlock>();
        Ui.BackButton = scene.CreateObject("back", uiObject.Transform).AddComponent<MapButtonBlock>();

        // Runs for each map field that is created. Grid, views and presenter are new each time,
        // but Ui, Map, Puzzle and Rig are captured from the stage and shared by all of them.
        var template = new Template<MapFieldPresenter>("map field", go =>
        {
            var grid = go.AddComponent<FieldGrid>();
            var fieldView = go.AddComponent<FieldView>();
            var labels = go.AddComponent<MapFieldView>();
            labels.LabelViewTemplate = labelTemplate;
            // The same grid also goes to the field presenter below, so labels and blocks are
            // placed by one set of coordinates.
            labels.FieldGrid = grid;
            labels.ParentOfLabel = go.Transform;
            var presenter = go.AddComponent<MapFieldPresenter>();
            presenter.FieldPresenter = new GridOnlyFieldPresenter(grid, fieldView);
            presenter.View = labels;
            presenter.Ui = Ui;
            presenter.UseCase = Map;
            presenter.PuzzleUseCase = Puzzle;
            presenter.CameraController = Rig;
            return presenter;
        });
        Presenter = scene.CreateObject("map presenter").AddComponent<MapPresenter>();
        Presenter.UseCase = Map;
        Presenter.MapFieldTemplate = template;
        // Takes the place of a real upload: it counts the call and reports success at once, so
        // tests can check Uploads.
        Presenter.UploadUserData = () =>
        {
            Uploads++;
            return Task.FromResult(true);
        };
        // Components start on the first frame: the presenter subscribes to the use case before a map is loaded.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public IRemoteService Remote { get; }

    public Game.UseCase.Puzzle Puzzle { get; }

    public Game.UseCase.Map Map { get; }

    public EffectParameterContainer Effects { get; }

    public GameController Controller { get; }

    public SwipeValue SwipeX { get; }

    public MapCameraController Rig { get; }

    public MapUiView Ui { get; }

    public MapPresenter Presenter { get; }

    /// <summary>
    /// The presenter's side of the map. It throws until the presenter has made a map field, so a
    /// read that comes too early fails with a message and not with a null reference.
    /// </summary>
    public MapFieldPresenter Field => Presenter.MapField ?? throw new InvalidOperationException("no map field yet");

    /// <summary>
    /// The use case's side of the same map, with the blocks and the ball but nothing of the view.
    /// </summary>
    public IPlayableField MapField => Map.PlayableField ?? throw new InvalidOperationException("no map field yet");

    public GeneratedBall Ball => MapField.Ball ?? throw new InvalidOperationException("no ball on the map");

    public int Uploads { get; private set; }

    public List<string> Sounds { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<Exception> Errors { get; } = [];

    /// <summary>
    /// Packs master data for small test maps. Each map level also gets a playable level under its
    /// own id, so two map levels yield two one-step levels; ids are not made distinct here, so
    /// callers should not repeat them.
    /// </summary>
    public static byte[] Build(params MapData[] maps) => new DatabaseBuilder()
        .Append(maps.SelectMany(map => map.MapLevels).Select(level => OneStepLevel(level.LevelId!)))
        .Append(maps)
        .Append(maps.SelectMany(map => map.MapLevels))
        .Build();

    /// <summary>
    /// The defaults describe an ordinary level. A viewType of 1 marks the kind for which the ground
    /// takes its enemy colours.
    /// </summary>
    public static MapLevelData Level(string levelId, int need = 0, int pointOnClear = 1, int minHand = 2, int pointOnClearMinHand = 1, int viewType = 0) =>
        new(levelId, string.Empty, need, pointOnClear, minHand, pointOnClearMinHand, viewType);

    /// <summary>The master data file packed for the game.</summary>
    public static byte[] PackedContent()
    {
        // Climbs from the folder of the test binaries towards the root and takes the first folder
        // that holds the file. The parent of the root is null, which ends the loop and leads to
        // the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Game", "Resources", "MasterData", "master.bytes");
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }
        throw new FileNotFoundException("the packed master data file was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Loads the first map and starts the ball at its first level; the camera is placed once the ball stands.</summary>
    public void Load()
    {
        Map.LoadFirstField();
        // Needs the field loaded by the line above, since the ball is put on one of its levels.
        Map.StartAtFirstLevel();
        // Frames have to run for the camera to be placed. The condition reads Field, which throws
        // if there is none, so the presenter must have made its map field by the first check.
        Host.StepUntil(() => Field.CameraSetupDone, 20);
    }

    /// <summary>Goes to the map screen the way the title's start button does, and waits until it has shown.</summary>
    public void EnterMap()
    {
        Controller.ExitGameSceneWithTransition(GameScene.Map);
        Controller.EnterGameSceneWithTransition(GameScene.Map);
        // The transition is made of effects, so the screen counts as shown once none is playing.
        Host.StepUntil(() => !Effects.IsAnyEffectPlaying(), 200);
    }

    /// <summary>
    /// Throws when the map has no block for this level id; if several match, the first one is
    /// returned.
    /// </summary>
    public GeneratedBlock LevelBlock(string levelId) =>
        MapField.GetAllBlocks.First(b => b.Block is MapLevelBlock level && level.LevelId == levelId);

    /// <summary>
    /// Goes from logic cell to the centre of the grid cell and from there to view space. Only x is
    /// kept, because that is the axis the camera scrolls along and the one SwipeX is measured in.
    /// </summary>
    public float ViewX(Index3 cell) => (float)Field.FieldGrid.GetViewPosFromGridPos(Field.FieldGrid.GetGridCenterPosFromLogicPos(cell)).x;

    public void Dispose()
    {
        subscriptions.Dispose();
        // The latest map field presenter is announced to the whole program; a destroyed one no longer is.
        GameObject.Destroy(Presenter.GameObject);
        // Destroyed objects are taken down during a frame, so one more is run while the host and
        // the use cases still exist and errors still go to Errors.
        Host.Step();
        Host.Dispose();
        Map.Dispose();
        Puzzle.Dispose();
        FieldEnvironment.Reset();
        ObservableSystem.RegisterUnhandledExceptionHandler(previousHandler);
        Zerin.Engine.Tasks.FrameTasks.UnhandledError = previousTaskHandler;
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        (Remote as IDisposable)?.Dispose();
        // Last, because the remote service and the databases were set up with paths in this
        // folder.
        directory.Dispose();
    }

    /// <summary>A start beside its goal: a level that the tests never play through.</summary>
    private static LevelData OneStepLevel(string id) => new(
        id,
        new Index2(2, 1),
        [
            new PlacedBlock(Block.Create(BlockType.Start, Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Goal, Direction.Left, Direction.None), new Index3(1, 0, 0)),
        ],
        null,
        null);

    /// <summary>
    /// Satisfies the map use case's need for analytics and drops every event.
    /// </summary>
    private sealed class NoAnalytics : IAnalytics
    {
        public void LevelEntered(string levelId)
        {
        }

        public void LevelCleared(string levelId, int hands)
        {
        }

        public void LevelQuited(string levelId)
        {
        }

        public void LevelRetried(string levelId)
        {
        }
    }

    /// <summary>The inner field presenter reduced to what the map's rules need: the field and its grid, set up with the field's size.</summary>
    private sealed class GridOnlyFieldPresenter : IFieldPresenter
    {
        private readonly FieldGrid grid;
        private readonly FieldView view;
        /// <summary>
        /// Null until Init has run; Domain throws before that.
        /// </summary>
        private IField? domain;

        public GridOnlyFieldPresenter(FieldGrid grid, FieldView view)
        {
            this.grid = grid;
            this.view = view;
        }

        public IField Domain => domain ?? throw new InvalidOperationException("not initialised");

        public IFieldGrid FieldGrid => grid;

        public Transform? Mirror => null;

        public void Init(IField domain, IUseCasePresenter? useCasePresenter)
        {
            this.domain = domain;
            // The grid gets its size only when the field announces one, and is set up again at
            // each later change. Tying the subscription to the grid ends it when the grid is
            // destroyed.
            domain.OnFieldSizeChanged.Subscribe(size => grid.Setup(new Index2(size.x, size.y), view)).AddTo(grid);
        }

        /// <summary>
        /// There are no block presenters here, so the result is empty whatever the filter asks for.
        /// </summary>
        public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter) => [];
    }
}
