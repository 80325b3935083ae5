namespace Zerin.Engine.Rendering;

/// <summary>Uniforms the renderer writes into every shader that declares them; directions and positions are in the scene's left-handed world space.</summary>
public static class BuiltInUniforms
{
    /// <summary>int: the number of directional lights passed (at most <see cref="MaxLights"/>).</summary>
    public const string LightCount = "_LightCount";

    /// <summary>vec3[MaxLights]: the direction each light shines in (its forward axis), unit length.</summary>
    public const string LightDirections = "_LightDirections";

    /// <summary>vec4[MaxLights]: each light's colour multiplied by its intensity.</summary>
    public const string LightColors = "_LightColors";

    /// <summary>vec4: the scene's ambient light.</summary>
    public const string AmbientColor = "_AmbientColor";

    /// <summary>vec3: the drawing camera's world position.</summary>
    public const string CameraPosition = "_CameraPosition";

    /// <summary>float: game seconds since the loop started.</summary>
    public const string Time = "_Time";

    public const int MaxLights = 4;
}
