/*
 * Tests the editor's view of a field: EditableFieldPresenter must keep one presenter for each
 * block and enemy inside the grid as the domain field changes. The constructor switches the use
 * case to edit mode, loads a small level and steps the host, after which the presenter and the
 * field can be read. Tests then change the field directly, switch scenes or drag with the pointer,
 * and compare the presenter's lists with the field.
 */
using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.View.Tests.Puzzles;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Editor;

// The game's own Game.Levels namespace would hide the test levels from a using at the top of the file.
using Levels = Game.View.Tests.Puzzles.Levels;

public sealed class EditableFieldPresenterTests : IDisposable
{
    private readonly PuzzleScreen screen;
    private readonly CompositeDisposable subscriptions = new();
    private readonly List<EditableFieldPresenter> announced = new();
    private readonly EditableFieldPresenter presenter;
    private readonly IField field;

    public EditableFieldPresenterTests()
    {
        var level = new LevelData(
            "edit",
            new Index2(4, 2),
            [
                Levels.Place(BlockType.Start, Direction.Right, 0, 1),
                Levels.Place(BlockType.Goal, Direction.Left, 3, 1),
                Levels.Place(BlockType.Normal, Direction.Horizontal, 0, 0),
            ],
            [new PlacedEnemy(new Enemy(Direction.None), new Index3(2, 0, 0))],
            null);
        screen = new PuzzleScreen(level);
        // Subscribed before the level is loaded, so the announcement made when the editor is
        // generated is not missed.
        EditableFieldPresenter.OnGenerated.Subscribe(announced.Add).AddTo(subscriptions);
        // Edit mode is set before loading, so the level comes up with an EditField and without a
        // PlayField.
        screen.UseCase.EditMode();
        screen.UseCase.LoadLevel("edit");
        screen.Host.Step();
        presenter = screen.Presenter.EditField!;
        field = screen.UseCase.Field;
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        screen.Dispose();
    }

    [Fact]
    public void The_announced_editor_shows_every_block_and_enemy_of_the_field_and_no_ball()
    {
        Assert.Equal(new[] { presenter }, announced);
        Assert.Same(presenter, screen.Stage.BlockRepository.CurrentFieldPresenter);
        // The ids are sorted on both sides, so the lists must hold the same blocks but may hold
        // them in a different order.
        Assert.Equal(field.GetAllBlocks.Select(b => b.Id).Order(), presenter.Blocks.Select(b => b.Domain.Id).Order());
        Assert.Equal(field.AllEnemies.Select(e => e.Id), presenter.Enemies.Select(e => e.Domain.Id));
        Assert.Null(screen.Presenter.PlayField);
        Assert.Equal(new Index2(4, 2), screen.Stage.Grid.GridSize);
    }

    [Fact]
    public void Blocks_follow_the_field_s_additions_and_removals()
    {
        var added = field.GenerateBlock(Levels.Place(BlockType.Normal, Direction.Vertical, 1, 1));
        var removed = field.GetBlockAt(new Index3(0, 0, 0))!;
        field.RemoveBlock(removed, dropPiledBlocks: false);
        screen.Host.Step();

        Assert.Contains(presenter.Blocks, b => b.Domain == added);
        Assert.DoesNotContain(presenter.Blocks, b => b.Domain == removed);
        var view = presenter.Blocks.Single(b => b.Domain == added);
        // The new view must hang under the stage's block parent like a block of the level, and not
        // merely be in the list.
        Assert.Same(screen.Stage.View.ParentOfBlock, ((BlockPresenter)view).Transform.Parent);
    }

    [Fact]
    public void A_block_outside_the_grid_is_not_shown_and_is_warned_about()
    {
        var warnings = new List<string>();
        // The logger is a shared instance, so the subscription is dropped at the end of this test.
        using var _ = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);

        // Cell (5, 5) lies beyond the 4 by 2 grid. The field still takes the block; only its
        // presenter is left out. No step follows, so the warning has to come during GenerateBlock
        // itself.
        var outside = field.GenerateBlock(Levels.Place(BlockType.Normal, Direction.Vertical, 5, 5));

        Assert.DoesNotContain(presenter.Blocks, b => b.Domain == outside);
        Assert.Contains(field.GetAllBlocks, b => b == outside);
        Assert.Contains(warnings, w => w.StartsWith("ブロックが範囲外です。Spawn をやめます ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cleared_level_takes_every_presenter_away()
    {
        field.ResetLevel();
        screen.Host.Step();

        // The same level is set again at once, so the lists hold the new presenters only.
        Assert.Equal(field.GetAllBlocks.Count, presenter.Blocks.Count);
        // A count alone would also pass with old presenters left in the list, so each one is
        // checked for being alive.
        Assert.All(presenter.Blocks, b => Assert.False(((BlockPresenter)b).IsDestroyed));
    }

    [Theory]
    [InlineData(GameScene.Launch, false)]
    [InlineData(GameScene.Puzzle, true)]
    [InlineData(GameScene.Map, false)]
    [InlineData(GameScene.Title, false)]
    public void The_editor_is_shown_only_on_the_puzzle_screen(GameScene scene, bool active)
    {
        // Launch is where the screen starts, so that case checks the editor as it was generated.
        // The others pass through the puzzle first, so Map and Title show that leaving hides the
        // editor again, and Puzzle that entering twice keeps it shown.
        if (scene != GameScene.Launch)
        {
            screen.Flow.EnterGameSceneWithTransition(GameScene.Puzzle);
            screen.Flow.EnterGameSceneWithTransition(scene);
        }

        Assert.Equal(active, presenter.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_dragged_on_the_editor_moves_to_the_cell_under_the_finger_at_floor_level()
    {
        // The editor is active only on the puzzle screen, so the scene is entered before the
        // pointer is used.
        screen.Flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        screen.Host.Step();
        var enemy = (EnemyPresenter)presenter.Enemies.Single();
        var heights = new List<double>();

        // The press lands on the centre of cell (2, 0), where the enemy stands, and the drag ends
        // over the centre of (1, 1), which the level leaves empty.
        screen.Host.MovePointer(screen.Stage.ScreenOf(2.5, 0.5));
        screen.Host.PressPointer();
        screen.Host.Step();
        screen.Host.MovePointer(screen.Stage.ScreenOf(1.5, 1.5));
        screen.Host.Step();
        // Taken while the pointer is still down: the enemy must stay at 0.5, the middle of level
        // 0, during the drag and not only after the drop.
        heights.Add(enemy.GridPos.z);
        screen.Host.ReleasePointer();
        screen.Host.Step();

        Assert.Equal(new Index3(1, 1, 0), enemy.Domain.FieldIndex);
        Assert.All(heights, z => Assert.Equal(0.5, z, 6));
    }
}
