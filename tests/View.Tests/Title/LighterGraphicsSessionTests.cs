using Game.View.Tests.Support;
using Zerin.Engine;

namespace Game.View.Tests.Title;

/// <summary>The lighter-graphics setting switched on the title screen, and every screen after it, in the whole game.</summary>
public sealed class LighterGraphicsSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_title_diorama_keeps_its_grey_stone_blocks_with_lighter_graphics()
    {
        game.ToTitle();
        var standard = ShownPieces();

        game.SwitchLighterGraphics();

        Assert.True(game.Settings.GraphicLightened);
        Assert.True(game.Parts.TitlePresenter.LightweightRendering!.ActiveInHierarchy);
        Assert.False(game.Parts.TitlePresenter.StandardRendering!.ActiveInHierarchy);
        Assert.Equal(["Stone0", "Stone1", "Stone2"], standard.Where(static n => n.StartsWith("Stone", StringComparison.Ordinal)));
        Assert.Equal(standard, ShownPieces());
    }

    /// <summary>The names of the diorama's pieces that are drawn now.</summary>
    private List<string> ShownPieces()
    {
        var renderers = new List<MeshRenderer>();
        game.Parts.TitlePresenter.StandardRendering!.Transform.Parent!.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        return renderers.Where(static r => r.IsActiveAndEnabled).Select(static r => r.GameObject.Name).Order(StringComparer.Ordinal).ToList();
    }
}
