/*
 * Puts both kinds of button through the same sequences of calls on a headless host, which is
 * created and disposed for each test case. Build chooses the button by its kind name, and the
 * tests then call it directly, stepping the host only where a hidden or shown state should pass
 * through a frame.
 */
using System.Numerics;

namespace Game.View.Tests.Buttons;

/// <summary>
/// The button block as the screens build it (the title's and the puzzle's, and the map's), shown, hidden, pressed and
/// switched off in the orders they use.
/// </summary>
public sealed class ButtonBlockTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 1d / 60d);

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Kinds => ["title and puzzle", "map"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_button_switched_off_while_hidden_still_refuses_taps_once_it_shows(string kind)
    {
        var button = Build(kind);
        button.Hide();
        host.Step();

        // The switch comes while the button is hidden, so Show must not turn it on again.
        button.SetEnable(false);
        button.Show();
        host.Step();

        Assert.True(button.Visible);
        Assert.False(button.ButtonEnabled);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_button_hidden_while_pressed_shows_again_unpressed(string kind)
    {
        var button = Build(kind);
        button.Show();
        button.OnPointerDown(new PointerEventData());
        Assert.True(button.IsPressing);

        // No pointer-up is sent, so hiding and showing have to clear the press by themselves.
        button.Hide();
        button.Show();

        Assert.False(button.IsPressing);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_button_that_refuses_taps_does_not_sink_under_the_pointer(string kind)
    {
        var button = Build(kind);
        button.Show();
        button.SetEnable(false);

        button.OnPointerDown(new PointerEventData());

        Assert.False(button.IsPressing);
    }

    [Fact]
    public void Only_the_title_and_puzzle_buttons_dim_while_they_refuse_taps()
    {
        var lit = Build("title and puzzle");
        var map = Build("map");

        lit.SetEnable(false);
        map.SetEnable(false);

        // Both buttons are switched off, but the map button keeps its enabled colour.
        Assert.Equal((ButtonBlock.DisabledColor, ButtonBlock.EnabledColor), (lit.BaseColor, map.BaseColor));
        lit.SetEnable(true);
        Assert.Equal(ButtonBlock.EnabledColor, lit.BaseColor);
    }

    /// <summary>
    /// Only "map" selects MapButtonBlock and its own look; any other name gives the default button,
    /// so the names in Kinds have to match this test.
    /// </summary>
    private ButtonBlock Build(string kind)
    {
        var parent = host.Scene.CreateObject("Buttons").Transform;
        return kind == "map"
            ? ButtonBlockFactory.Create<MapButtonBlock>(host.Scene, parent, "Button", Vector3.Zero, Vector3.One, Color.White, "GO", null, MapSceneBuilder.ButtonLook)
            : ButtonBlockFactory.Create(host.Scene, parent, "Button", Vector3.Zero, Vector3.One, Color.White, "GO", null);
    }
}
