/*
 * Plays the whole game from the title to the map and checks what a cleared level does to the bonus
 * blocks there. Each test moves a GameSession through ToTitle, Start, Play and Clear in that
 * order, then reads the map field, the effects, the sounds and the stored records. Restart returns
 * a new session that takes over the shared field, so Dispose releases the one in use at the end.
 */
using Game.Domain;
using Game.UseCase;
using Game.View.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.MapField;

/// <summary>The world map between levels of the whole game, as a player meets it.</summary>
public sealed class MapSessionTests : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();
    private GameSession game = new();

    public void Dispose()
    {
        subscriptions.Dispose();
        game.Dispose();
    }

    [Fact]
    public void The_bonus_blocks_a_clear_earns_drop_onto_the_map_when_it_shows_again()
    {
        game.ToTitle();
        game.Start();
        game.Play();
        // Filled while Clear runs, so the subscription has to stand before that call.
        var dropped = new List<GeneratedBlock>();
        game.Effects.OnEffectPlayBegan
            .Where(static e => e.Key == BlockCubeView.MapAppearInKey && e.Owner is BlockCubeView)
            .Subscribe(e => dropped.Add(((BlockCubeView)e.Owner).Domain))
            .AddTo(subscriptions);

        game.Clear(SessionLevels.FirstHands);

        var bonus = game.MapField.GetAllBlocks.Where(static b => b.Block is MapBonusBlock).ToList();
        Assert.Equal(2, bonus.Count);
        // Sorting by Id leaves the order of the effects out of the test, while a block that
        // dropped twice would still make the lists differ in length.
        Assert.Equal(bonus.OrderBy(static b => b.Id), dropped.OrderBy(static b => b.Id));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_bonus_block_fixed_by_the_ball_s_crossing_is_stored_fixed_and_stays_fixed_after_a_restart()
    {
        game.ToTitle();
        game.Start();
        game.Play();
        game.Clear(SessionLevels.FirstHands);
        var key = "user_map_" + Map.Instance.LoadedData.Id;
        // Collects every record saved under this map's key from here on, including the one written
        // when the block is put down.
        var saved = new List<ILevelData>();
        GameInstaller.LevelRepository.OnSaved.Where(l => l.Id == key).Subscribe(saved.Add).AddTo(subscriptions);

        var gap = game.FillNextGap();

        var cell = new Index3(gap.x, gap.y, 0);
        Assert.True(BonusAt(game.MapField.GetBlockAt(cell)!.Block).Fix, "the ball's crossing did not fix the block");
        Assert.Equal(1, game.Sounds.Count(static s => s == MapFieldPresenter.NextLevelSe));
        // The layout stored when the block was put down stays as it was; the fixed block reached the database in a
        // record of its own.
        var placed = saved.First(l => l.Blocks.Any(b => b.FieldIndex == cell));
        Assert.False(BonusAt(placed, cell).Fix, "the ball's crossing changed a record the database held");
        Assert.True(BonusAt(GameInstaller.LevelRepository.Load(key), cell).Fix);
        Assert.True(BonusAt(game.StoredUserData().LevelDataTable.FindById(key), cell).Fix, "the user file holds the block loose");

        game = game.Restart();
        game.ToTitle();
        game.Start();
        Assert.True(BonusAt(game.MapField.GetBlockAt(cell)!.Block).Fix, "the block is loose again after the restart");
        var secondLevel = game.MapField.GetAllBlocks.Single(static b => b.Block is MapLevelBlock { LevelId: SessionLevels.Second });
        game.Host.SetKey(Key.Right, true);
        game.Until(() => game.MapField.Ball!.FieldIndex.x >= secondLevel.FieldIndex.x, 10, "the ball walks to the second level");
        game.Host.SetKey(Key.Right, false);

        // After the restart the ball has walked past the fixed block again, and that second
        // passage must not play the sound counted once above.
        Assert.DoesNotContain(MapFieldPresenter.NextLevelSe, game.Sounds);
        Assert.Empty(game.Errors);
    }

    private static MapBonusBlock BonusAt(Block block) => Assert.IsType<MapBonusBlock>(block);

    private static MapBonusBlock BonusAt(ILevelData level, Index3 cell) => BonusAt(level.Blocks.Single(b => b.FieldIndex == cell).Block);
}
