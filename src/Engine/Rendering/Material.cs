using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>A shader with values for its named properties and the blending it is drawn with; shared by every renderer that holds it.</summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private BlendMode blend;
    private int? renderQueue;
    private float? boundsMargin;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>A copy with the same shader, values and blending: a renderer's own instance starts as one.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        blend = source.blend;
        renderQueue = source.renderQueue;
        Cull = source.Cull;
        boundsMargin = source.boundsMargin;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; } = "material";

    public Shader Shader { get; set; }

    public ShaderProperties Properties { get; } = new();

    public BlendMode Blend
    {
        get => blend;
        set => blend = value;
    }

    public CullMode Cull { get; set; }

    /// <summary>Drawing order among materials; from <see cref="TransparentQueue"/> on, objects are sorted back to front.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (blend == BlendMode.Opaque ? GeometryQueue : TransparentQueue);
        set => renderQueue = value;
    }

    /// <summary>
    /// How far, in world units, the shader's vertex stage may move a vertex out of its mesh's box; a camera skips a
    /// renderer only when the box grown by this much lies outside its view, and never skips it at infinity. Unless set,
    /// 0 for a shader on the common vertex stage and infinity for any other.
    /// </summary>
    public float BoundsMargin
    {
        get => boundsMargin ?? (Shader.KeepsVertices ? 0f : float.PositiveInfinity);
        set
        {
            if (!(value >= 0f))
            {
                throw new ArgumentException("The bounds margin must be zero or more.", nameof(value));
            }
            boundsMargin = value;
        }
    }

    public bool IsTransparent => RenderQueue >= TransparentQueue || blend != BlendMode.Opaque;

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetColor(string name, Color value) => Properties.SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    public void SetTexture(string name, Texture2D? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture2D? value) => Properties.SetTexture(id, value);

    /// <summary>Whether the material holds a value for the property or its shader declares it.</summary>
    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name)) || Shader.Declares(name);

    public bool HasProperty(int id) => Properties.Has(id) || Shader.Declares(Shader.PropertyName(id));

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Properties.TryGetFloat(id, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? Color.FromVector4(v) : Color.Clear;

    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture2D? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;
}
