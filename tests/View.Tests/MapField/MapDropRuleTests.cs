using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Master;
using R3;
using Zerin.Logic;
using Zerin.Toolkit;

namespace Game.View.Tests.MapField;

/// <summary>Bonus blocks dragged on the map with the field's own block presenters and drag controllers.</summary>
public sealed class MapDropRuleTests : IDisposable
{
    // L1 at x = 1, stones at 2 and 3, L2 at 4; a one-cell gap at 5, stones at 6 and 7, L3 at 8; ten cells wide.
    private static readonly MapData ThreeLevels = new(
        "M",
        "three levels",
        [MapStage.Level("L1"), MapStage.Level("L2"), MapStage.Level("L3", need: 1)]);

    private readonly TemporaryDirectory directory = new();
    private readonly HeadlessHost host = new(screenWidth: 1000, screenHeight: 1000, stepSeconds: 1d / 30d);
    private readonly List<string> sounds = [];
    private readonly CompositeDisposable subscriptions = new();
    private readonly PlayableFieldPresenter presenter;

    public MapDropRuleTests()
    {
        ApplicationPaths.OverridePersistentDataPath(directory.Path);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(MapStage.Build(ThreeLevels)), [directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        Game.UseCase.Map.ResetInstance();
        Game.UseCase.Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        FieldEnvironment.OnSePlayed.Subscribe(sounds.Add).AddTo(subscriptions);

        var controller = host.Scene.CreateObject("controller").AddComponent<GameController>();
        var scene = FieldScene.Build(host.Scene);
        controller.EffectParameterContainer = scene.Effects;
        controller.GameScene = GameScene.Map;
        FieldEnvironment.EffectParameterContainer = scene.Effects;
        FieldEnvironment.IsMapScene = () => controller.GameScene == GameScene.Map;
        FieldEnvironment.MapField = () => Game.UseCase.Map.Instance.MapField;

        // The first clear of L1 within its hand target pays its two bonus blocks into the stored map.
        Game.UseCase.Map.Instance.LoadFirstField();
        GameInstaller.LevelClearRepository.SaveAsCleared("L1", 1);

        var camera = host.Scene.CreateObject("camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        camera.IsMain = true;
        FieldEnvironment.MainCamera = () => camera;
        presenter = scene.CreatePresenter();
        Game.UseCase.Map.Instance.OnNewFieldCreated.Skip(1).Take(1).Subscribe(field => presenter.Init(field, null)).AddTo(subscriptions);
        host.Step();
        Game.UseCase.Map.Instance.LoadFirstField();
        Game.UseCase.Map.Instance.StartAtFirstLevel();
        var size = Field.Size;
        FieldScene.PlaceCamera(camera, size.x, size.y, 2);
        host.StepUntil(() => !scene.Effects.IsAnyEffectPlaying() && Field.IsOperationTurn, 600);
    }

    private static IPlayableField Field => Game.UseCase.Map.Instance.PlayableField!;

    public void Dispose()
    {
        subscriptions.Dispose();
        host.Dispose();
        Game.UseCase.Map.ResetInstance();
        Game.UseCase.Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        directory.Dispose();
    }

    [Theory]
    // Row 0 is never a place for a block; the block goes round the left end of the path to get there.
    [InlineData(0, 0, false)]
    // The gap before L3, and an empty cell beside the path, within reach.
    [InlineData(5, 1, true)]
    [InlineData(3, 2, true)]
    // L2's label row and its bonus cells are kept for blocks that will appear there.
    [InlineData(4, 5, false)]
    [InlineData(5, 4, false)]
    // The run after the furthest cleared level ends at L2 (x = 4): four cells beyond it is still in reach, five is not.
    [InlineData(8, 2, true)]
    [InlineData(9, 2, false)]
    public void A_bonus_block_dropped_on_the_map_is_placed_or_sent_back(int x, int y, bool placed)
    {
        var bonus = Field.GetBlocksByType(BlockType.MapBonus).First(b => b.FieldIndex.y == 4);
        var from = bonus.FieldIndex;
        sounds.Clear();
        new StepRunner(host) { DragFrames = 8 }
            .MovePointerTo(At(from))
            .PressPointer()
            .DragPointerTo(At(new Index3(x, Math.Max(y, 3), 0)))
            .DragPointerTo(At(new Index3(x, y, 0)))
            .ReleasePointer()
            .AddWaitFrames(60)
            .Run();

        Assert.Equal(placed ? new Index3(x, y, 0) : from, bonus.FieldIndex);
        Assert.Equal(placed ? BlockDragController.BlockPlacedSe : BlockDragController.BlockPlaceCancelledSe, sounds.Last(s => s.StartsWith("BlockPlace", StringComparison.Ordinal)));
    }

    private System.Numerics.Vector2 At(Index3 cell)
    {
        var grid = (FieldGrid)presenter.FieldGrid;
        var screen = grid.GetScreenPosFromViewPos(grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(cell)));
        return new System.Numerics.Vector2((float)screen.x, (float)screen.y);
    }
}
