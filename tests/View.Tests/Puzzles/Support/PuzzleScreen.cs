/*
 * Assembles the puzzle screen by hand in the scene of a PuzzleStage, which supplies the host,
 * grid, repositories and in-memory levels. The constructor adds the flow, use case, camera,
 * presenter and menu, and hands the same use case, analytics recorder and fade to both presenter
 * and menu. A test then calls Enter, which loads and starts the level and switches the flow to the
 * puzzle, and WaitUntilIdle when it needs the effects to be over. The level repositories are set
 * in static properties, so two screens alive at once would both see the levels of the later one.
 */
using System.Numerics;
using Cubeway.Tests.Support;
using Game.Domain;
using Game.UseCase;
using Zerin.Toolkit;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>
/// The puzzle screen on a <see cref="PuzzleStage"/>: the screen flow, the puzzle use case on the stage's levels, the
/// puzzle presenter making its field presenter from a template, the menu with three button blocks and the hand counter,
/// and the puzzle camera.
/// </summary>
public sealed class PuzzleScreen : IDisposable
{
    public PuzzleScreen(LevelData level, params MapLevelData[] mapLevels)
    {
        Stage = new PuzzleStage(level);
        // The use case below is constructed without a repository argument, so the stage's levels
        // are put in these static properties first. One object fills both roles.
        DomainRepositories.LevelRepository = Stage.Levels;
        DomainRepositories.LevelClearRepository = Stage.Levels;
        var scene = Stage.Host.Scene;

        Flow = scene.CreateObject("GameController").AddComponent<GameController>();
        Flow.EffectParameterContainer = Stage.Effects;
        UseCase = new Game.UseCase.Puzzle();

        var rig = scene.CreateObject("CameraRig");
        var swipe = rig.AddComponent<SwipeValue>();
        swipe.Coef = 360f;
        Camera = rig.AddComponent<PuzzleCameraController>();
        Camera.SwipeValue = swipe;
        Camera.TargetCamera = scene.CreateObject("PuzzleCamera").AddComponent<Zerin.Engine.Rendering.Camera>();
        // Touches are read through the stage's camera straight above the field; the orbiting one only moves.
        Camera.TargetCamera.Depth = -1f;

        Presenter = scene.CreateObject("Puzzle").AddComponent<PuzzlePresenter>();
        Presenter.UseCase = UseCase;
        Presenter.Analytics = Analytics;
        Presenter.Controller = Flow;
        // The callback runs when the presenter makes its field, not here. Stage.StartPlay is not
        // called on this path, so Stage.Presenter and Stage.Field stay null and the running field
        // is reached through Presenter.PlayField and UseCase.PlayableField.
        Presenter.PlayableFieldTemplate = new Template<PlayableFieldPresenter>("PlayableField", o =>
        {
            var p = o.AddComponent<PlayableFieldPresenter>();
            p.Grid = Stage.Grid;
            p.View = Stage.View;
            p.BlockRepository = Stage.BlockRepository;
            p.BallRepository = Stage.BallRepository;
            p.EnemyRepository = Stage.EnemyRepository;
            return p;
        });

        Presenter.LevelEditorTemplate = new Template<EditableFieldPresenter>("LevelEditor", o =>
        {
            var p = o.AddComponent<EditableFieldPresenter>();
            p.Grid = Stage.Grid;
            p.View = Stage.View;
            p.Controller = Flow;
            return p;
        });

        Map = new FakeMap(mapLevels);
        var menuObject = scene.CreateObject("Menu");
        // The stage's camera shows five units to each side of the origin (1000 pixels at 100 a
        // cell), so z = -4 and x from -3 to 3 keep the three buttons in view, one unit inside the
        // edge.
        RunButton = Button("Run", menuObject.Transform, new Vector3(-3f, 0f, -4f));
        RetryButton = Button("Retry", menuObject.Transform, new Vector3(0f, 0f, -4f));
        BackButton = Button("Back", menuObject.Transform, new Vector3(3f, 0f, -4f));
        var handObject = scene.CreateObject("Hand", menuObject.Transform);
        HandText = handObject.AddComponent<HandText>();
        HandText.Text = scene.CreateObject("HandLabel", handObject.Transform).AddComponent<TextRenderer>();
        HandText.Background = scene.CreateObject("HandBackground", HandText.Text.Transform).AddComponent<SpriteRenderer>();
        Arrow = scene.CreateObject("RunArrow", RunButton.Transform).Transform;
        Menu = menuObject.AddComponent<PuzzleMenuController>();
        Menu.RunButton = RunButton;
        Menu.RetryButton = RetryButton;
        Menu.BackButton = BackButton;
        Menu.HandText = HandText;
        Menu.RunButtonView = Arrow;
        Menu.MapUseCase = Map;
        Menu.PuzzleUseCase = UseCase;
        Menu.Analytics = Analytics;
        Menu.CameraController = Camera;
        Menu.Fade = Fade;
        // The presenter and the menu write to the same recorder, so a test reads the fades of both
        // in one list, in the order they were asked for.
        Presenter.Fader = Fade;

        // Components are added first and wired afterwards, so the frame runs only once every
        // reference above is assigned.
        Stage.Host.Step();
    }

    public PuzzleStage Stage { get; }

    public HeadlessHost Host => Stage.Host;

    public GameController Flow { get; }

    public Game.UseCase.Puzzle UseCase { get; }

    public PuzzleCameraController Camera { get; }

    public PuzzlePresenter Presenter { get; }

    public PuzzleMenuController Menu { get; }

    public ButtonBlock RunButton { get; }

    public ButtonBlock RetryButton { get; }

    public ButtonBlock BackButton { get; }

    public HandText HandText { get; }

    public Transform Arrow { get; }

    public FakeMap Map { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingFade Fade { get; } = new();

    /// <summary>
    /// The use case's field is nullable and the operator merely silences the compiler, so read this
    /// after Enter has loaded the level.
    /// </summary>
    public IPlayableField Field => UseCase.PlayableField!;

    /// <summary>Loads and starts the stage's level and enters the puzzle screen, without waiting.</summary>
    public void Enter()
    {
        // The level is loaded and started before the flow changes, so the puzzle screen opens on a
        // field that is already running. Just one frame follows, and opening effects may still be
        // playing on return.
        UseCase.LoadLevel(Stage.Level.Id);
        UseCase.Start();
        Flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        Host.Step();
    }

    public void WaitUntilIdle() => Stage.WaitUntilIdle();

    /// <summary>
    /// Throws unless exactly one block has this index, so an empty cell fails at the lookup instead
    /// of giving null. BlockAt(2, 3) looks for index (2, 3, 0). The presenter must have made its
    /// field already.
    /// </summary>
    public BlockPresenter BlockAt(int x, int y, int z = 0) =>
        Presenter.PlayField!.GetBlocksWhere(b => b.FieldIndex == new Zerin.Logic.Index3(x, y, z)).Cast<BlockPresenter>().Single();

    public void Dispose()
    {
        // The use case goes first, while the scene showing its field still exists; the stage then
        // disposes the host and resets the static field environment.
        UseCase.Dispose();
        Stage.Dispose();
        GameInstaller.Reset();
    }

    /// <summary>
    /// The button's own object doubles as its root view. The collider is not stored in a property
    /// of the button, so it has to be looked up on the object.
    /// </summary>
    private ButtonBlock Button(string name, Transform parent, Vector3 at)
    {
        var o = Stage.Host.Scene.CreateObject(name, parent);
        o.Transform.Position = at;
        var button = o.AddComponent<ButtonBlock>();
        button.Animator = o.AddComponent<Animator>();
        button.RootView = o;
        button.MeshRenderer = o.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>();
        return button;
    }
}
