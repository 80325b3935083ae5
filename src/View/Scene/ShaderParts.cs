namespace Game.View;

/// <summary>The GLSL 330 pieces the scene's own fragment programs are built from.</summary>
public static class ShaderParts
{
    /// <summary>The version, what the common vertex program passes on (a program reads what it needs), and the colour out.</summary>
    public const string Inputs = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocalPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        """;

    /// <summary>
    /// The values the ground around a field is animated by, on the puzzle and on the map: time, light and dark colour,
    /// and the backdrop it fades into.
    /// </summary>
    public const string GroundUniforms = """
        uniform float Vector1_E90A761F;
        uniform vec4 Color_AA24657D;
        uniform vec4 Color_F7CA2850;
        uniform vec4 _Backdrop;
        """;

    /// <summary>A full turn in radians and a hash of a cell of the ground's plane, from 0 to 1, for tiles and twinkles.</summary>
    public const string PlaneNoise = """
        const float TAU = 6.2831853;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        """;

    /// <summary>What every ground program starts with: the inputs, the ground's values and the plane's noise.</summary>
    public const string Ground = Inputs + "\n" + GroundUniforms + "\n" + PlaneNoise;

    /// <summary>The colour a ground fades into at its rim, so the camera's backdrop takes over without an edge.</summary>
    public static readonly int BackdropId = Shader.PropertyToID("_Backdrop");
}
