/*
 * Stores shader values in a small packed array: slots 0 to Count - 1 are in use, in the order
 * their ids were first set. The typed setters all go through Set, which widens the value to a
 * Vector4 or a texture reference and overwrites the slot that already has the id. The getters find
 * the slot with the linear search in IndexOf and report a missing id by returning false. Version
 * moves on with each successful change, so a reader can keep the last number it saw and compare.
 */
using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Named shader values keyed by property id; the storage behind materials and property blocks, kept without boxing.</summary>
public sealed class ShaderProperties
{
    private Entry[] entries = new Entry[8];

    public int Count { get; private set; }

    /// <summary>Bumped by every write, so a change can be noticed without comparing values.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value) => Set(id, ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetVector(int id, Vector4 value) => Set(id, ShaderPropertyKind.Vector, value, null);

    public void SetColor(int id, Color value) => Set(id, ShaderPropertyKind.Color, value.ToVector4(), null);

    public void SetTexture(int id, Texture2D? value) => Set(id, ShaderPropertyKind.Texture, Vector4.Zero, value);

    public bool Has(int id) => IndexOf(id) >= 0;

    public bool TryGetFloat(int id, out float value)
    {
        var i = IndexOf(id);
        value = i >= 0 ? entries[i].Value.X : 0f;
        return i >= 0;
    }

    /// <summary>
    /// The stored kind is not checked, so a colour reads back as its vector, and a float set to 2
    /// reads as (2, 0, 0, 0).
    /// </summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        var i = IndexOf(id);
        value = i >= 0 ? entries[i].Value : Vector4.Zero;
        return i >= 0;
    }

    public bool TryGetTexture(int id, out Texture2D? value)
    {
        var i = IndexOf(id);
        value = i >= 0 ? entries[i].Texture : null;
        return i >= 0;
    }

    public void Clear()
    {
        Array.Clear(entries, 0, Count);
        Count = 0;
        Version++;
    }

    public void CopyFrom(ShaderProperties other)
    {
        if (entries.Length < other.Count)
        {
            entries = new Entry[other.entries.Length];
        }
        // Runs while Count is still the old one: going from five entries to two would otherwise
        // leave slots 2 to 4 holding their textures in memory.
        Array.Clear(entries, 0, Count);
        Array.Copy(other.entries, entries, other.Count);
        Count = other.Count;
        Version++;
    }

    /// <summary>
    /// Takes a slot position below Count, not a property id.
    /// </summary>
    internal ref readonly Entry this[int index] => ref entries[index];

    private int IndexOf(int id)
    {
        for (var i = 0; i < Count; i++)
        {
            if (entries[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void Set(int id, ShaderPropertyKind kind, Vector4 value, Texture2D? texture)
    {
        // Rejects ids that PropertyToID never handed out, before Version or the entries change.
        if (id < 0 || id >= Shader.PropertyIdCount)
        {
            throw new ArgumentException("Unknown shader property id " + id + ".", nameof(id));
        }
        Version++;
        var i = IndexOf(id);
        if (i < 0)
        {
            if (Count == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
            }
            i = Count++;
        }
        entries[i] = new Entry(id, kind, value, texture);
    }

    internal readonly record struct Entry(int Id, ShaderPropertyKind Kind, Vector4 Value, Texture2D? Texture);
}
