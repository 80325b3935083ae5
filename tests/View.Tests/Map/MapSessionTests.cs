/*
 * Plays a whole game session headlessly up to a clear and checks that the bonus blocks now on the
 * map are the ones that played their drop-in effect. The session raises the effects and the test's
 * subscription collects their owners.
 */
using Game.Domain;
using Game.View.Tests.Support;
using R3;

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
        var dropped = new List<GeneratedBlock>();
        // Subscribed before the clear, because the drops begin during that call and would
        // otherwise be missed.
        game.Effects.OnEffectPlayBegan
            .Where(static e => e.Key == BlockCubeView.MapAppearInKey && e.Owner is BlockCubeView)
            .Subscribe(e => dropped.Add(((BlockCubeView)e.Owner).Domain))
            .AddTo(subscriptions);

        game.Clear(SessionLevels.FirstHands);

        var bonus = game.MapField.GetAllBlocks.Where(static b => b.Block is MapBonusBlock).ToList();
        Assert.Equal(2, bonus.Count);
        // Sorted by id, so the order of the drops is left open.
        Assert.Equal(bonus.OrderBy(static b => b.Id), dropped.OrderBy(static b => b.Id));
        Assert.Empty(game.Errors);
    }
}
