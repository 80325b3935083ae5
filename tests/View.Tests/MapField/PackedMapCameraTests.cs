using System.Numerics;
using Game.Domain;

namespace Game.View.Tests.MapField;

/// <summary>The map camera over the world map of the packed content.</summary>
public sealed class PackedMapCameraTests : IDisposable
{
    private readonly MapStage stage = new(MapStage.PackedContent());

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_new_player_can_scroll_only_up_to_the_first_gap_and_every_release_snaps_to_a_level_in_reach()
    {
        stage.Load();
        stage.EnterMap();
        var levels = stage.MapField.GetBlocksByType(BlockType.MapLevel);
        var first = stage.ViewX(levels[0].FieldIndex);
        var inReach = levels.Select(b => stage.ViewX(b.FieldIndex)).Where(x => x <= stage.SwipeX.MaxValue + 1e-3f).ToList();

        Assert.True(levels.Count >= 40, "the packed map has its forty-odd levels");
        Assert.Equal(first, stage.SwipeX.MinValue, 4);
        Assert.Equal(inReach, stage.SwipeX.Markers);
        Assert.True(stage.SwipeX.MaxValue < stage.ViewX(levels[^1].FieldIndex));

        // A long drag towards the later levels is held by the bounce allowance and comes back to the last level in reach.
        for (var i = 0; i < 40; i++)
        {
            stage.Rig.Translate(new Vector2(-100f, 0f));
        }
        Assert.Equal(stage.SwipeX.MaxValue + stage.SwipeX.BounceValue, stage.SwipeX.Value, 3);
        stage.Rig.Adjust();
        stage.Host.StepUntil(() => !stage.SwipeX.Adjusting, 200);

        Assert.Equal(inReach[^1], stage.SwipeX.Value, 3);
    }
}
