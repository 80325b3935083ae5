/*
 * Holds per-renderer shader values in a ShaderProperties store of its own. The overloads taking a
 * name turn it into an id with Shader.PropertyToID, so a value set by name can be read back by id
 * and the reverse. The getters look in this block alone and fall back to a fixed default, without
 * consulting the material underneath.
 */
using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Values that one renderer lays over its shared material's, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    public ShaderProperties Properties { get; } = new();

    public bool IsEmpty => Properties.Count == 0;

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetColor(string name, Color value) => Properties.SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    public void SetTexture(string name, Texture2D? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture2D? value) => Properties.SetTexture(id, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>
    /// An absent property reads as 0, the same as a stored 0; Properties.TryGetFloat tells the two
    /// apart.
    /// </summary>
    public float GetFloat(int id) => Properties.TryGetFloat(id, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>
    /// Colours are read from the vector values, so a vector set under the same id comes back as a
    /// colour.
    /// </summary>
    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? Color.FromVector4(v) : Color.Clear;

    /// <summary>
    /// Empties the store in place, so a reference to Properties taken earlier stays valid and sees
    /// it emptied.
    /// </summary>
    public void Clear() => Properties.Clear();
}
