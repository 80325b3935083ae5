namespace Zerin.Engine.Rendering;

/// <summary>Which triangle faces a material hides.</summary>
public enum CullMode
{
    Back = 0,
    Front = 1,
    Off = 2,
}
