/*
 * Asks a camera whether it can see a renderer and compares the answer with positions worked out by
 * hand. Every test gets its own headless host and a camera that looks along +z from the origin, so
 * an object at depth 5 is in view up to about 5 units off the axis. Several tests ask, change
 * something and ask again, so that an answer or box kept from the first question would show up as
 * wrong. The rest cover what widens or bypasses the box: shader margins, a missing mesh and
 * layers.
 */
using System.Numerics;

namespace Zerin.Engine.Tests.Rendering;

/// <summary>Whether a camera skips a renderer: by its box in the world, kept up to date as it moves and its mesh changes.</summary>
public sealed class RendererCullingTests : IDisposable
{
    /// <summary>
    /// Lifts vertices by 30 before the matrix is applied, so a block placed at y = -30 would be
    /// drawn around y = 0. The box on the CPU knows nothing of this shift.
    /// </summary>
    private const string MovingVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition + vec3(0.0, 30.0, 0.0), 1.0); }
        """;

    private readonly HeadlessHost host = new(100, 100);
    private readonly Camera camera;

    public RendererCullingTests()
    {
        // 90° and square: at depth z the view reaches ±z; near 1, far 50.
        camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 1f;
        camera.FarClip = 50f;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_moved_object_is_judged_where_it_is_now()
    {
        var block = NewBlock(new Vector3(0f, 0f, 5f));
        Assert.True(camera.CanSee(block));

        // At depth 5 the block spans x 19.5 to 20.5, far past the edge near 5.5; at x = 4 it spans
        // 3.5 to 4.5 and is inside again.
        block.Transform.Position = new Vector3(20f, 0f, 5f);
        Assert.False(camera.CanSee(block));

        block.Transform.Position = new Vector3(4f, 0f, 5f);
        Assert.True(camera.CanSee(block));
    }

    [Fact]
    public void Moving_a_parent_moves_the_box_of_its_children()
    {
        var parent = host.Scene.CreateObject("Parent");
        var block = NewBlock(new Vector3(0f, 0f, 5f));
        block.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(camera.CanSee(block));

        // Only the parent moves: the block's world z becomes -10 + 5 = -5, behind the camera.
        parent.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.False(camera.CanSee(block));

        // Mirrored through the parent's plane, five units in front of a parent at depth 20.
        parent.Transform.LocalScale = new Vector3(1f, 1f, -1f);
        // The mirrored offset gives z = -10 - 5 = -15, still behind. With the parent at 20 it is
        // 20 - 5 = 15, between the near plane at 1 and the far plane at 50.
        Assert.False(camera.CanSee(block));
        parent.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(camera.CanSee(block));
    }

    [Fact]
    public void A_changed_or_swapped_mesh_is_judged_by_its_new_vertices()
    {
        var block = NewBlock(new Vector3(0f, 0f, 5f));
        var mesh = block.GetComponent<MeshFilter>()!.Mesh!;
        Assert.True(camera.CanSee(block));

        // The transform stays put and the mesh object is the same; only its vertices move, to x
        // 39.5 to 40.5. The box has to follow the mesh's content here, and the filter's new mesh
        // in the next step.
        mesh.Vertices = Box(new Vector3(40f, 0f, 0f), 0.5f);
        Assert.False(camera.CanSee(block));

        block.GetComponent<MeshFilter>()!.Mesh = new Mesh { Vertices = Box(Vector3.Zero, 0.5f) };
        Assert.True(camera.CanSee(block));
    }

    [Theory]
    [InlineData("reflection in view", -3f, true)]
    [InlineData("reflection below the view", -12f, false)]
    public void A_reflection_scaled_through_the_floor_is_judged_where_it_is_drawn(string what, float y, bool seen)
    {
        // Like a cube mirrored below the floor: turned inside out by a negative scale, its box must still be its own.
        var reflection = NewBlock(new Vector3(0f, y, 8f));
        // A negative scale swaps the lowest and highest y of the box, so they must be put in order
        // again. At depth 8, y = -3 gives -3.5 to -2.5, in view; y = -12 gives -12.5 to -11.5,
        // below the edge near -8.5.
        reflection.Transform.LocalScale = new Vector3(1f, -1f, 1f);

        Assert.True(seen == camera.CanSee(reflection), what);
    }

    /// <summary>
    /// The block's top is at -29.5 and the view ends near -5.5. A margin of 10 lifts the box only
    /// to -19.5, still outside; 40 lifts it to 10.5, across the view. With no margin set, a shader
    /// with its own vertex stage keeps the renderer drawn, as its box cannot tell where the
    /// vertices end up.
    /// </summary>
    [Theory]
    [InlineData("common vertex stage", false, null, false)]
    [InlineData("a vertex stage of its own", true, null, true)]
    [InlineData("its own stage with a margin too small", true, 10f, false)]
    [InlineData("its own stage with a margin wide enough", true, 40f, true)]
    [InlineData("common stage with a margin wide enough", false, 40f, true)]
    public void A_material_whose_shader_moves_vertices_keeps_its_renderer_drawn(string what, bool ownStage, float? margin, bool seen)
    {
        // Thirty units above the view: only a shader that lifts it there would bring it back.
        var block = NewBlock(new Vector3(0f, -30f, 5f));
        var shader = ownStage ? new Shader("Lifted", MovingVertex, "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }") : Shaders.Unlit;
        var material = new Material(shader);
        // Null leaves the margin of a new material untouched, which is the case the first two rows
        // test.
        if (margin is { } m)
        {
            material.BoundsMargin = m;
        }
        block.SharedMaterial = material;

        Assert.True(seen == camera.CanSee(block), what);
        // A copied material must carry the margin along, or the copy would be culled differently.
        Assert.Equal(material.BoundsMargin, new Material(material).BoundsMargin);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false: a plain "margin &lt;
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_margin_below_zero_is_refused(float margin)
    {
        var material = new Material(Shaders.Unlit);

        Assert.Throws<ArgumentException>(() => material.BoundsMargin = margin);
    }

    /// <summary>
    /// The view ends about 5 units from the axis at this depth, so a label at 12 is seen only if
    /// its extent is taken to reach some 7 units back. One character does not; 17 characters or
    /// eight lines do, so the extent must grow with the text.
    /// </summary>
    [Theory]
    [InlineData("short label in view", "1", 0f, true)]
    [InlineData("short label beside the view", "1", 12f, false)]
    [InlineData("long label reaching into the view", "STAGE 1-1 CLEARED", 12f, true)]
    [InlineData("second line reaching into the view", "1\n2\n3\n4\n5\n6\n7\n8", 12f, true)]
    public void A_world_label_is_kept_while_any_of_its_text_may_be_in_view(string what, string text, float offset, bool seen)
    {
        var label = host.Scene.CreateObject("Label").AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = 1f;
        label.Anchor = TextAnchor.UpperLeft;
        // Beside the view on the right for a line, or above it for lines going down.
        label.Transform.Position = text.Contains('\n') ? new Vector3(0f, offset, 5f) : new Vector3(offset, 0f, 5f);

        Assert.True(seen == camera.CanSee(label), what);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(8f, false)]
    public void A_sprite_is_judged_by_its_rectangle(float x, bool seen)
    {
        var sprite = host.Scene.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2f, 2f);
        sprite.Pivot = Vector2.Zero;
        // With a zero pivot the position is the left edge, so the sprite covers x - 2 to x: -2 to
        // 0 is in view, 6 to 8 is past the edge at 5.
        sprite.Transform.Position = new Vector3(x - 2f, 0f, 5f);

        Assert.Equal(seen, camera.CanSee(sprite));
    }

    [Theory]
    [InlineData("a label's text grew into the view")]
    [InlineData("a label's font grew into the view")]
    [InlineData("a label's parent moved it into the view")]
    [InlineData("a sprite grew into the view")]
    [InlineData("a sprite's pivot moved it into the view")]
    [InlineData("a sprite's parent moved it into the view")]
    public void A_label_or_sprite_once_judged_out_of_view_is_judged_again_after_a_change(string change)
    {
        var parent = host.Scene.CreateObject("Parent");
        var label = host.Scene.CreateObject("Label", parent.Transform).AddComponent<TextRenderer>();
        label.Text = "1";
        label.Anchor = TextAnchor.UpperLeft;
        label.Transform.Position = new Vector3(12f, 0f, 5f);
        var sprite = host.Scene.CreateObject("Sprite", parent.Transform).AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2f, 2f);
        sprite.Pivot = Vector2.Zero;
        sprite.Transform.Position = new Vector3(8f, 0f, 5f);
        Renderer judged = change.StartsWith("a label", StringComparison.Ordinal) ? label : sprite;
        // This first question is part of the test: it gives a cached box or answer the chance to
        // go stale before the change.
        Assert.False(camera.CanSee(judged));

        switch (change)
        {
            case "a label's text grew into the view": label.Text = "STAGE 1-1 CLEARED"; break;
            case "a label's font grew into the view": label.FontSize = 8f; break;
            // Size 8 around a centred pivot at x = 8 covers 4 to 12 and crosses the edge at 5.
            // With the old zero pivot it would only grow away from the view.
            case "a sprite grew into the view": sprite.Size = new Vector2(2f, 2f) * 4f; sprite.Pivot = new Vector2(0.5f, 0.5f); break;
            // A pivot of 2 shifts the sprite left by twice its width: from 8 - 4 = 4 to 6.
            case "a sprite's pivot moved it into the view": sprite.Pivot = new Vector2(2f, 0f); break;
            // Serves both parent rows: the label goes from x = 12 to 4, the sprite from 8 to 0.
            default: parent.Transform.Position = new Vector3(-8f, 0f, 0f); break;
        }

        Assert.True(camera.CanSee(judged), change);
    }

    [Fact]
    public void A_renderer_without_a_mesh_is_never_skipped_for_its_box()
    {
        var empty = host.Scene.CreateObject("Empty").AddComponent<MeshRenderer>();
        // Far behind the camera, yet seen: without a mesh there is no box to rule it out.
        empty.Transform.Position = new Vector3(0f, 0f, -100f);

        Assert.True(camera.CanSee(empty));
    }

    [Fact]
    public void A_renderer_on_a_hidden_layer_is_not_seen_even_in_view()
    {
        var block = NewBlock(new Vector3(0f, 0f, 5f));
        block.GameObject.Layer = 3;
        // The block stands where other tests see it, so only the layer mask can hide it.
        camera.CullingMask = LayerMask.Everything.Without(3);

        Assert.False(camera.CanSee(block));
    }

    /// <summary>
    /// The mesh has vertices but no triangles, which is enough for its bounds. Mesh and material
    /// are new for each block, so changing one does not affect another.
    /// </summary>
    private MeshRenderer NewBlock(Vector3 position)
    {
        var obj = host.Scene.CreateObject("Block");
        obj.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = Box(Vector3.Zero, 0.5f) };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shaders.Unlit);
        return renderer;
    }

    /// <summary>
    /// Two opposite corners fix an axis-aligned box, so the other six are left out.
    /// </summary>
    private static Vector3[] Box(Vector3 center, float half) =>
    [
        center + new Vector3(-half, -half, -half),
        center + new Vector3(half, half, half),
    ];
}
