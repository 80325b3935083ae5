/*
 * Checks the sample scene by numbers, without a window. Two tests read the shared geometry, which
 * holds where the blocks are after the scripted drag and where the reflection lies. The third
 * builds the scene in a host of its own, steps it and reads the state back from the renderers.
 */
using System.Numerics;
using Zerin.Engine.Tests.Window;
using Zerin.Engine.WindowSample;

namespace Zerin.Engine.Tests.Rendering;

/// <summary>The sample scene headless: renderers keep their state without a window and the scripted drag ends under the pointer.</summary>
public sealed class SampleSceneTests
{
    [Fact]
    public void The_drag_puts_the_block_centre_under_the_pointer_on_its_plane()
    {
        var g = SampleGeometry.Shared;
        VectorAssert.Near(SampleScene.DragTarget, g.Blue, 0.05f);
        Assert.Equal(0.5f, g.BluePosition.Y, 4);
        // Guards against an empty success: the block must have begun more than 100 units from
        // where it ended, so the drag really moved it.
        Assert.True(Vector2.Distance(g.BlueStart, g.Blue) > 100f);
    }

    [Fact]
    public void The_reflection_is_the_block_mirrored_in_the_floor()
    {
        var g = SampleGeometry.Shared;
        // Mirroring in the plane y = 0 flips the sign of y in position and scale and leaves x and
        // z alone.
        VectorAssert.Near(new Vector3(-2.2f, -0.5f, 1.5f), g.GreenReflectionPosition);
        VectorAssert.Near(new Vector3(1f, -1f, 1f), g.GreenReflectionScale);
    }

    [Fact]
    public void Headless_renderers_keep_materials_blocks_and_text_without_drawing()
    {
        using var host = new HeadlessHost(SampleScene.Width, SampleScene.Height);
        var sample = SampleScene.Build(host.Scene);
        host.Step(2);

        var renderer = sample.Green.GameObject.GetComponent<MeshRenderer>()!;
        // Starts empty and is filled by the renderer, so the colour found in it must have been
        // kept there.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(SampleScene.GreenBlock, block.GetColor(SampleShaders.ColorId));
        Assert.NotNull(renderer.Mesh);
        Assert.Equal("CUBEWAY", sample.Label.GameObject.GetComponent<TextRenderer>()!.Text);
        Assert.Equal("hand\n3/5", sample.HandText.Text);
        Assert.False(GraphicsDevice.IsAvailable);
    }
}
