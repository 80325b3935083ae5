using Zerin.Engine.Scenes;
using Zerin.Engine.UI;

namespace Zerin.Engine.Rendering;

/// <summary>
/// Something a camera draws: it holds a shared material, an own instance made on first request, and per-renderer
/// values laid over the material (a property block). Without a window it only keeps this state.
/// </summary>
public abstract class Renderer : Component
{
    // Per scene, and dropped with it, so a scene that is gone keeps nothing alive and costs nothing to skip.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, List<Renderer>> registries = new();

    private Material? sharedMaterial;
    private Material? ownMaterial;
    private ShaderProperties? overrides;
    private List<Renderer>? registry;
    private int registryIndex = -1;

    /// <summary>The material as given, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made from the shared one on first use; changing it changes no other renderer.</summary>
    public Material? Material
    {
        get
        {
            if (ownMaterial is null && sharedMaterial is not null)
            {
                ownMaterial = new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" };
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownMaterial = value;
        }
    }

    public bool HasOwnMaterial => ownMaterial is not null;

    public bool HasPropertyBlock => overrides is not null && overrides.Count > 0;

    /// <summary>Order among transparent renderers at the same distance, and among screen overlays: higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The values of the property block, laid over the material's when drawn.</summary>
    internal ShaderProperties? Overrides => overrides;

    /// <summary>Makes the GPU side of what the next draw needs (shader program, textures), so that draw does not.</summary>
    internal virtual void Prepare()
    {
        if (sharedMaterial is { } material)
        {
            material.Shader.GetNative();
            PrepareTextures(material.Properties);
        }
        if (overrides is not null)
        {
            PrepareTextures(overrides);
        }
    }

    private static void PrepareTextures(ShaderProperties properties)
    {
        for (var i = 0; i < properties.Count; i++)
        {
            if (properties[i].Texture is { } texture)
            {
                texture.GetNative();
            }
        }
    }

    /// <summary>The enabled renderers on active objects of a scene, in no particular order.</summary>
    internal static List<Renderer> RegisteredIn(Scene scene) => registries.GetOrCreateValue(scene);

    /// <summary>Adds the renderers of the scene that a frame would draw (enabled, on active objects) to the list.</summary>
    public static void GetDrawable(Scene scene, List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(results);
        var all = RegisteredIn(scene);
        for (var i = 0; i < all.Count; i++)
        {
            if (!all[i].IsDestroyed && all[i].IsActiveAndEnabled)
            {
                results.Add(all[i]);
            }
        }
    }

    /// <summary>Copies the block's values into this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            overrides?.Clear();
            return;
        }
        overrides ??= new ShaderProperties();
        overrides.CopyFrom(block.Properties);
    }

    /// <summary>Copies this renderer's values into the block (clearing what it held).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (overrides is null)
        {
            block.Clear();
            return;
        }
        block.Properties.CopyFrom(overrides);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (registryIndex < 0)
        {
            registry = RegisteredIn(Scene);
            registryIndex = registry.Count;
            registry.Add(this);
        }
    }

    protected override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    /// <summary>
    /// The box in the world around everything it draws, for skipping it when no camera sees that box; false when it
    /// cannot tell, and it is then always drawn.
    /// </summary>
    public virtual bool TryGetWorldBounds(out Bounds bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>Whether its box, grown by its material's margin, reaches into the frustum; true when it has no box.</summary>
    internal bool IsWithin(in Frustum frustum)
    {
        if (!TryGetWorldBounds(out var bounds))
        {
            return true;
        }
        var margin = sharedMaterial?.BoundsMargin ?? 0f;
        return float.IsPositiveInfinity(margin) || frustum.Intersects(bounds, margin);
    }

    /// <summary>Whether the drawing pass should treat it as see-through (sorted back to front, after opaque objects).</summary>
    internal virtual bool IsTransparent => sharedMaterial?.IsTransparent ?? false;

    internal virtual int RenderQueue => sharedMaterial?.RenderQueue ?? Material.GeometryQueue;

    /// <summary>Drawn in screen space after every camera, instead of by cameras.</summary>
    internal virtual bool IsScreenOverlay => false;

    /// <summary>For screen overlays: the layer of overlays drawn together, lowest first (the canvas's order by default).</summary>
    internal virtual int OverlayLayer => GameObject.GetComponentInParent<ScreenCanvas>()?.SortOrder ?? 0;

    internal abstract void Draw(RenderContext context);

    private void Unregister()
    {
        if (registryIndex < 0 || registry is null)
        {
            return;
        }
        // Swap-remove keeps the list dense without shifting.
        var last = registry.Count - 1;
        var moved = registry[last];
        registry[registryIndex] = moved;
        moved.registryIndex = registryIndex;
        registry.RemoveAt(last);
        registryIndex = -1;
        registry = null;
    }
}
