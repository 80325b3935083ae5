/*
 * Checks which renderers a scene hands out for drawing. Renderer.GetDrawable fills a list supplied
 * by the caller, and the tests compare that list with the renderers they created. One test puts a
 * renderer through changes of its enabled flag, its object and its parent; the other keeps two
 * scenes apart.
 */
namespace Zerin.Engine.Tests.Rendering;

public sealed class RendererRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new(100, 100);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("left alone", true)]
    [InlineData("renderer disabled", false)]
    [InlineData("object deactivated", false)]
    [InlineData("parent deactivated", false)]
    [InlineData("destroyed", false)]
    [InlineData("disabled and enabled again", true)]
    [InlineData("parent deactivated and activated again", true)]
    public void Only_enabled_renderers_on_active_objects_are_drawn(string change, bool drawn)
    {
        var parent = host.Scene.CreateObject("Parent");
        var go = host.Scene.CreateObject("Block", parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        // A control of another renderer type under no parent: no change may remove it from the
        // list.
        var other = host.Scene.CreateObject("Other").AddComponent<TextRenderer>();
        // "left alone" matches no case and so gives the baseline.
        switch (change)
        {
            case "renderer disabled":
                renderer.Enabled = false;
                break;
            case "object deactivated":
                go.SetActive(false);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                break;
            case "destroyed":
                host.Scene.Destroy(go);
                break;
            case "disabled and enabled again":
                renderer.Enabled = false;
                renderer.Enabled = true;
                break;
            case "parent deactivated and activated again":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
        }
        // A frame passes before the list is read, so a change that is only carried out during a
        // step, such as a destroy, has taken effect.
        host.Step();

        var list = new List<Renderer>();
        Renderer.GetDrawable(host.Scene, list);
        Assert.Equal(drawn, list.Contains(renderer));
        Assert.Contains(other, list);
        // The count catches what Contains cannot: a renderer listed twice, for instance after
        // being disabled and enabled again.
        Assert.Equal(drawn ? 2 : 1, list.Count);
    }

    [Fact]
    public void Each_scene_draws_only_its_own_renderers()
    {
        var mine = host.Scene.CreateObject("Mine").AddComponent<MeshRenderer>();
        var elsewhere = new Scene("Elsewhere");
        var theirs = elsewhere.CreateObject("Theirs").AddComponent<MeshRenderer>();

        var list = new List<Renderer>();
        Renderer.GetDrawable(host.Scene, list);
        Assert.Equal(new Renderer[] { mine }, list);
        // Emptied so that the second comparison sees only what the second call adds.
        list.Clear();
        Renderer.GetDrawable(elsewhere, list);
        Assert.Equal(new Renderer[] { theirs }, list);
    }
}
