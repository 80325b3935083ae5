/*
 * Packs layer indices 0 to 31 into one uint, bit n for layer n; With and Without return new masks
 * and leave this one as it was.
 */
namespace Zerin.Engine.Scenes;

/// <summary>A set of render layers, one bit per layer index.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static LayerMask Everything => new(uint.MaxValue);

    public static LayerMask Nothing => new(0u);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1u << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | (1u << layer));

    public LayerMask Without(int layer) => new(Bits & ~(1u << layer));

    public static LayerMask FromLayers(params int[] layers)
    {
        var bits = 0u;
        foreach (var layer in layers)
        {
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>
    /// NameToLayer gives an unseen name the next free slot, so building a mask can claim a layer,
    /// and throws when none is left.
    /// </summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var bits = 0u;
        foreach (var name in layerNames)
        {
            bits |= 1u << Layers.NameToLayer(name);
        }
        return new LayerMask(bits);
    }
}
