using System.Numerics;
using Game.Domain;
using Zerin.Logic;
using Zerin.Toolkit;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>
/// A headless puzzle scene: a camera looking straight down on a field at 100 pixels a cell, the field grid with its
/// collider, the three repositories (bare block and ball templates that carry their drag controllers, and the game's
/// own enemy template), the playable field presenter, the effect registry and a playable field on in-memory levels.
/// </summary>
public sealed class PuzzleStage : IDisposable
{
    public const float PixelsPerCell = 100f;

    public PuzzleStage(LevelData level, double stepSeconds = 1d / 60d)
    {
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new FakeSettings();
        Host = new HeadlessHost(1000, 1000, stepSeconds);
        var scene = Host.Scene;

        Effects = scene.CreateObject("Effects").AddComponent<EffectParameterContainer>();
        FieldEnvironment.EffectParameterContainer = Effects;

        Camera = scene.CreateObject("Camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 1000f / PixelsPerCell / 2f;
        Camera.Transform.Position = new Vector3(0f, 20f, 0f);
        Camera.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        Camera.IsMain = true;
        FieldEnvironment.MainCamera = () => Camera;

        var fieldObject = scene.CreateObject("Field");
        View = fieldObject.AddComponent<FieldView>();
        var gridObject = scene.CreateObject("FieldGrid");
        // The floor lies half a cell below the cells' centres, as the grid places them.
        gridObject.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var collider = gridObject.AddComponent<PlaneCollider>();
        collider.Size = new Vector2(100f, 100f);
        Grid = gridObject.AddComponent<FieldGrid>();
        Grid.FieldCollider = collider;

        BlockRepository = scene.CreateObject("BlockRepository").AddComponent<BlockRepository>();
        BlockRepository.Template = new Template<BlockPresenter>("Block", o =>
        {
            var presenter = o.AddComponent<BlockPresenter>();
            var drag = o.AddComponent<BlockDragController>();
            var draggable = o.AddComponent<DraggableObject>();
            draggable.DragAction = drag;
            presenter.DragController = drag;
            presenter.GrabCollider = o.AddComponent<BoxCollider>();
            return presenter;
        });
        BallRepository = scene.CreateObject("BallRepository").AddComponent<BallRepository>();
        BallRepository.Template = new Template<BallPresenter>("Ball", o => o.AddComponent<BallPresenter>());
        EnemyRepository = scene.CreateObject("EnemyRepository").AddComponent<EnemyRepository>();
        // The game's own enemy: its grab surface is what the editor's drags hit.
        var materials = new FieldMaterials();
        EnemyRepository.Template = new Template<EnemyPresenter>("Enemy", o => FieldScene.BuildEnemy(o, materials));

        Levels = new MemoryLevels(level);
        Level = level;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public EffectParameterContainer Effects { get; }

    public Zerin.Engine.Rendering.Camera Camera { get; }

    public FieldView View { get; }

    public FieldGrid Grid { get; }

    public BlockRepository BlockRepository { get; }

    public BallRepository BallRepository { get; }

    public EnemyRepository EnemyRepository { get; }

    public MemoryLevels Levels { get; }

    public LevelData Level { get; }

    public PlayableFieldPresenter? Presenter { get; private set; }

    public PlayableField? Field { get; private set; }

    /// <summary>A playable field presenter on a new field with the level loaded and started, past its opening hold.</summary>
    public PlayableFieldPresenter StartPlay(bool waitForPlayable = true)
    {
        Field = new PlayableField(0.5, Levels, Levels);
        var presenterObject = Host.Scene.CreateObject("PlayableField");
        Presenter = presenterObject.AddComponent<PlayableFieldPresenter>();
        Presenter.Grid = Grid;
        Presenter.View = View;
        Presenter.BlockRepository = BlockRepository;
        Presenter.BallRepository = BallRepository;
        Presenter.EnemyRepository = EnemyRepository;
        Presenter.Init(Field, null);
        Field.LoadLevel(Level.Id);
        Field.Start();
        Host.Step();
        if (waitForPlayable)
        {
            WaitUntilIdle();
        }
        return Presenter;
    }

    public void WaitUntilIdle()
    {
        if (!Host.StepUntil(() => !Effects.IsAnyEffectPlaying(), 60 * 30))
        {
            throw new InvalidOperationException("effects still playing after 30 seconds");
        }
    }

    /// <summary>The screen pixel over a grid position (cells, continuous) of the field.</summary>
    public Vector2 ScreenOf(double gridX, double gridY)
    {
        var view = Grid.GetViewPosFromGridPos(new Vec3(gridX, gridY, 0.5));
        var p = Camera.WorldToScreenPoint(new Vector3((float)view.x, (float)view.y, (float)view.z));
        return new Vector2(p.X, p.Y);
    }

    public BlockPresenter BlockAt(int x, int y, int z = 0) =>
        Presenter!.GetBlocksWhere(b => b.FieldIndex == new Index3(x, y, z)).Cast<BlockPresenter>().Single();

    public void Dispose()
    {
        Host.Dispose();
        FieldEnvironment.Reset();
    }
}
