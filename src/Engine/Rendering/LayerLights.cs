namespace Zerin.Engine.Rendering;

/// <summary>Which of a frame's lights reach each render layer, by the lights' culling masks.</summary>
public sealed class LayerLights
{
    /// <summary>Lights beyond this many in a frame are not considered.</summary>
    public const int MaxLights = 32;

    private readonly List<DirectionalLight> lights = new();
    private readonly uint[] byLayer = new uint[32];

    /// <summary>The active, enabled lights of the frame, in the order given.</summary>
    public IReadOnlyList<DirectionalLight> Lights => lights;

    public void Set(IReadOnlyList<DirectionalLight> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        lights.Clear();
        Array.Clear(byLayer);
        for (var i = 0; i < candidates.Count && lights.Count < MaxLights; i++)
        {
            var light = candidates[i];
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            var bit = 1u << lights.Count;
            lights.Add(light);
            for (var layer = 0; layer < byLayer.Length; layer++)
            {
                if (light.CullingMask.Contains(layer))
                {
                    byLayer[layer] |= bit;
                }
            }
        }
    }

    /// <summary>The lights reaching the layer, one bit each by their place in <see cref="Lights"/>.</summary>
    public uint For(int layer) => layer is >= 0 and < 32 ? byLayer[layer] : 0u;
}
