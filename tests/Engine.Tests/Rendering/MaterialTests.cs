/*
 * Checks how materials, property blocks and renderers store shader properties and who sees a
 * change. A renderer has a shared material, may get its own copy of it when Material is read, and
 * may carry a property block of overrides. The tests write to one of these places and read from
 * the others to show what is shared and what is copied. Properties are found by integer ids that
 * Shader gives out by name.
 */
using System.Numerics;

namespace Zerin.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private static readonly int ColorId = Shader.PropertyToID("_TestColor");
    private static readonly int WidthId = Shader.PropertyToID("_TestWidth");
    private readonly HeadlessHost host = new(100, 100);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Own_material_is_made_once_and_leaves_the_shared_one_and_other_renderers_alone()
    {
        var shared = Shaders.CreateMaterial(Color.White);
        shared.SetFloat(WidthId, 0.5f);
        var a = NewRenderer(shared);
        var b = NewRenderer(shared);

        // Reading Material has a side effect: it makes the renderer's own copy, which
        // SharedMaterial returns from then on as well. Code that only wants to look at the
        // material should read SharedMaterial.
        var own = a.Material!;
        own.SetFloat(WidthId, 0.9f);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(0.5f, shared.GetFloat(WidthId));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.5f, b.SharedMaterial!.GetFloat(WidthId));
        Assert.Equal(0.9f, a.Material!.GetFloat(WidthId));
    }

    [Fact]
    public void Setting_a_shared_material_drops_the_own_instance()
    {
        var first = Shaders.CreateMaterial(Color.White);
        var second = Shaders.CreateMaterial(Color.Red);
        var r = NewRenderer(first);
        // Read only to force the own copy into being; without it the check that the copy is
        // dropped would prove nothing.
        _ = r.Material;

        r.SharedMaterial = second;

        // Has to come before the next line, where reading Material makes a new own copy, this time
        // from the second material.
        Assert.False(r.HasOwnMaterial);
        Assert.NotSame(second, r.Material);
        Assert.Equal(Color.Red, r.Material!.GetColor(Shaders.BaseColorId));
    }

    [Fact]
    public void Property_block_is_copied_in_and_out()
    {
        var r = NewRenderer(Shaders.CreateMaterial(Color.White));
        var block = new MaterialPropertyBlock();
        block.SetColor(ColorId, Color.Green);
        block.SetFloat(WidthId, 0.16f);

        r.SetPropertyBlock(block);
        // Changes the caller's block after it was handed over; the renderer must still give back
        // 0.16.
        block.SetFloat(WidthId, 0f);
        var read = new MaterialPropertyBlock();
        // Put in beforehand to show that GetPropertyBlock replaces the contents of the block it
        // fills and doesn't merge into them.
        read.SetFloat(Shaders.BaseColorId, 3f);
        r.GetPropertyBlock(read);

        Assert.Equal(0.16f, read.GetFloat(WidthId));
        Assert.Equal(Color.Green, read.GetColor(ColorId));
        Assert.False(read.Properties.Has(Shaders.BaseColorId));
        Assert.True(r.HasPropertyBlock);
        // The overrides stay in the block: the renderer's material has neither the colour nor the
        // width.
        Assert.Null(r.Material!.GetTexture(ColorId));
        Assert.False(r.Material!.HasProperty(WidthId));
        Assert.False(r.Material!.Properties.Has(ColorId));
    }

    [Fact]
    public void Clearing_the_property_block_removes_every_override()
    {
        var r = NewRenderer(Shaders.CreateMaterial(Color.White));
        var block = new MaterialPropertyBlock();
        block.SetFloat(WidthId, 1f);
        r.SetPropertyBlock(block);

        // Passing null takes the block away altogether, so a later read also empties the block it
        // fills.
        r.SetPropertyBlock(null);

        Assert.False(r.HasPropertyBlock);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void Material_copy_keeps_values_blending_and_queue_but_not_later_changes()
    {
        var source = new Material(Shaders.Unlit) { Blend = BlendMode.Transparent, RenderQueue = 2900, Cull = CullMode.Off };
        source.SetVector("_TestVector", new Vector4(1, 2, 3, 4));
        var copy = new Material(source);
        // Overwritten after the copy was made, so the copy keeps (1, 2, 3, 4) only if it holds
        // values of its own.
        source.SetVector("_TestVector", Vector4.Zero);

        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_TestVector"));
        Assert.Equal(BlendMode.Transparent, copy.Blend);
        Assert.Equal(2900, copy.RenderQueue);
        Assert.Equal(CullMode.Off, copy.Cull);
        Assert.True(copy.IsTransparent);
    }

    [Theory]
    [InlineData(BlendMode.Opaque, null, Material.GeometryQueue, false)]
    [InlineData(BlendMode.Transparent, null, Material.TransparentQueue, true)]
    [InlineData(BlendMode.Additive, null, Material.TransparentQueue, true)]
    [InlineData(BlendMode.Opaque, 3100, 3100, true)]
    [InlineData(BlendMode.Transparent, 2500, 2500, true)]
    public void Queue_and_transparency_follow_blend_and_explicit_queue(BlendMode blend, int? queue, int expectedQueue, bool transparent)
    {
        var m = new Material(Shaders.Unlit) { Blend = blend };
        // A null queue leaves the property unset, so the queue follows from the blend mode.
        // Setting it overrides that, and either side can make a material transparent: an opaque
        // one at 3100 is, and a blended one stays so at 2500.
        if (queue is not null)
        {
            m.RenderQueue = queue.Value;
        }
        Assert.Equal(expectedQueue, m.RenderQueue);
        Assert.Equal(transparent, m.IsTransparent);
    }

    [Theory]
    [InlineData("_BaseColor", true)]
    [InlineData("_MainTex", true)]
    [InlineData("_LightCount", true)]
    [InlineData("_TestWidth", false)]
    [InlineData("Base", false)]
    public void A_property_exists_when_the_shader_declares_it_even_without_a_value(string name, bool expected)
    {
        var m = new Material(Shaders.Unlit);
        // The expected value is that of the standard shader. The unlit one differs in a single
        // row, as it doesn't declare the light count.
        Assert.Equal(expected && name != "_LightCount", m.HasProperty(name));
        Assert.Equal(expected, new Material(Shaders.Standard).HasProperty(name));
    }

    [Fact]
    public void Writing_a_property_again_replaces_its_value_and_kind()
    {
        var p = new ShaderProperties();
        p.SetFloat(WidthId, 1f);
        p.SetColor(ColorId, Color.Blue);
        // Reuses the id first written as a float, so the count stays at 2 and the entry now reads
        // as a vector.
        p.SetVector(WidthId, new Vector4(5, 6, 7, 8));

        Assert.Equal(2, p.Count);
        Assert.True(p.TryGetVector(WidthId, out var v));
        Assert.Equal(new Vector4(5, 6, 7, 8), v);
    }

    [Fact]
    public void Property_ids_are_shared_by_name_and_unknown_ids_are_refused()
    {
        Assert.Equal(Shader.PropertyToID("_TestWidth"), WidthId);
        Assert.Equal("_TestWidth", Shader.PropertyName(WidthId));
        // No name was registered under this id, and the write is refused with an exception instead
        // of being stored.
        Assert.Throws<ArgumentException>(() => new ShaderProperties().SetFloat(int.MaxValue, 1f));
        Assert.Throws<ArgumentException>(() => Shader.PropertyToID(""));
    }

    /// <summary>
    /// The three sources have different alphas: 0.5 in the block, 0.25 in the material and 0.75 in
    /// the fader itself. These values are exact in binary, so they can be compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f)]
    [InlineData(false, true, 0.25f)]
    [InlineData(false, false, 0.75f)]
    public void Fader_colour_comes_from_its_block_then_its_material_then_its_own_colour(bool withBlock, bool withMaterial, float expectedAlpha)
    {
        var fader = host.Scene.CreateObject("Fader").AddComponent<ScreenFader>();
        fader.Color = new Color(0, 0, 0, 0.75f);
        if (withMaterial)
        {
            fader.SharedMaterial = Shaders.CreateMaterial(new Color(0, 0, 0, 0.25f), Shaders.Unlit);
        }
        if (withBlock)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(ScreenFader.BaseColorId, new Color(0, 0, 0, 0.5f));
            fader.SetPropertyBlock(block);
            // Adds a material as well, and after the block, so this row shows that the block wins
            // over a material whichever was set last.
            fader.SharedMaterial = Shaders.CreateMaterial(new Color(0, 0, 0, 0.25f), Shaders.Unlit);
        }
        Assert.Equal(expectedAlpha, fader.EffectiveColor.A);
    }

    /// <summary>
    /// Assigns the given material as the shared one without copying it, so two renderers made from
    /// one material refer to the same instance.
    /// </summary>
    private MeshRenderer NewRenderer(Material material)
    {
        var go = host.Scene.CreateObject("R");
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
