/*
 * Checks how LayerLights keeps the active lights and answers, for a layer, with a bit mask of
 * those that light it. Bit i stands for the light at index i of the kept list, so order matters
 * throughout.
 */
namespace Zerin.Engine.Tests.Rendering;

public sealed class LayerLightsTests : IDisposable
{
    private readonly HeadlessHost host = new(100, 100);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_layer_is_lit_by_the_active_lights_whose_mask_holds_it()
    {
        var hidden = Layers.NameToLayer("LayerLightsTestsDark");
        var everywhere = Light("everywhere", LayerMask.Everything);
        var notDark = Light("not on the dark layer", LayerMask.Everything.Without(hidden));
        var onlyDark = Light("only the dark layer", LayerMask.FromLayers(hidden));
        var off = Light("switched off", LayerMask.Everything);
        off.Enabled = false;
        var lights = new LayerLights();

        // The disabled light is passed second on purpose: it takes up no bit, so the later two get
        // bits 1 and 2. The default layer then has 0b011 and the dark layer 0b101.
        lights.Set([everywhere, off, notDark, onlyDark]);

        Assert.Equal([everywhere, notDark, onlyDark], lights.Lights);
        Assert.Equal(0b011u, lights.For(Layers.Default));
        Assert.Equal(0b101u, lights.For(hidden));
        // A layer number of 40 gives no lights, even though one light's mask is Everything.
        Assert.Equal(0u, lights.For(40));
    }

    [Fact]
    public void A_frame_lights_by_the_scenes_lights_in_order_of_creation_without_the_destroyed_ones()
    {
        var first = Light("first", LayerMask.Everything);
        var doomed = Light("doomed", LayerMask.Everything);
        var hidden = Light("on an inactive object", LayerMask.Everything);
        hidden.GameObject.SetActive(false);
        var last = Light("last", LayerMask.Everything);
        GameObject.Destroy(doomed.GameObject);
        // The step comes after Destroy and before the scene's list is read. That list still holds
        // the light on the inactive object; Set is what leaves it out.
        host.Step();
        var lights = new LayerLights();

        lights.Set(host.Scene.Lights);

        Assert.Equal([first, hidden, last], host.Scene.Lights);
        Assert.Equal([first, last], lights.Lights);
    }

    private DirectionalLight Light(string name, LayerMask mask)
    {
        var light = host.Scene.CreateObject(name).AddComponent<DirectionalLight>();
        light.CullingMask = mask;
        return light;
    }
}
