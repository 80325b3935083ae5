/*
 * Holds the GLSL sources and the shared shader objects that materials are built from. Both
 * built-in shaders pair CommonVertex with their own fragment stage, and Shader compares its vertex
 * source with that same constant to set KeepsVertices. Standard and Unlit are created on first
 * access and then reused; creating one only stores its sources, and compilation waits until the
 * native program is asked for. CreateMaterial ties a shader to a base colour through the shared
 * property id.
 */
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Ready-made shaders (a sampler left unset reads white): <see cref="Standard"/> (lit, "_BaseColor" and "_MainTex") and <see cref="Unlit"/> (the same values, no lighting).</summary>
public static class Shaders
{
    /// <summary>Passes position, normal and texture coordinate in world space; a base for most shaders.</summary>
    public const string CommonVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragLocalPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragLocalPosition = vertexPosition;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>GLSL that declares the light uniforms and <c>vec3 lighting(vec3 normal)</c>: ambient plus the lights' diffuse share.</summary>
    public const string LightingFunctions = """
        uniform int _LightCount;
        uniform vec3 _LightDirections[4];
        uniform vec4 _LightColors[4];
        uniform vec4 _AmbientColor;
        vec3 lighting(vec3 normal)
        {
            vec3 total = _AmbientColor.rgb;
            for (int i = 0; i < _LightCount; i++)
            {
                total += _LightColors[i].rgb * max(dot(normal, -_LightDirections[i]), 0.0);
            }
            return total;
        }
        """;

    /// <summary>
    /// The "\n" joins are needed because a raw string ends without a line break, and "#version" has
    /// to stay first. Light scales only the colour, not alpha: with ambient 0.2 and one light of
    /// 0.5 hitting head-on, lighting gives 0.7, so an albedo of 0.8 comes out as 0.56. When the
    /// length test fails the factor is 1.0 and the surface shows its plain albedo.
    /// </summary>
    private const string StandardFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 _BaseColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        """ + "\n" + LightingFunctions + "\n" + """
        void main()
        {
            vec4 albedo = _BaseColor * fragColor;
            albedo *= texture(_MainTex, fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 light = length(n) > 0.0 ? lighting(n) : vec3(1.0);
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    /// <summary>
    /// Uses the same property names as the standard stage, so values set by id fit either shader.
    /// It declares no light uniforms, so their locations come back as -1.
    /// </summary>
    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _BaseColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = _BaseColor * fragColor;
            albedo *= texture(_MainTex, fragTexCoord);
            finalColor = albedo;
        }
        """;

    private static Shader? standard;
    private static Shader? unlit;

    /// <summary>
    /// PropertyToID gives one id per name, so this equals ScreenFader.BaseColorId and works with
    /// every shader that declares the name.
    /// </summary>
    public static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    public static Shader Standard => standard ??= new Shader("Standard", CommonVertex, StandardFragment);

    public static Shader Unlit => unlit ??= new Shader("Unlit", CommonVertex, UnlitFragment);

    /// <summary>A material of <paramref name="shader"/> (the standard one when none) with a base colour.</summary>
    public static Material CreateMaterial(Color baseColor, Shader? shader = null, BlendMode blend = BlendMode.Opaque)
    {
        // The blend mode is taken as passed and not worked out from the colour: a base colour with
        // alpha 0.5 still gets Opaque unless the caller asks for another mode.
        var material = new Material(shader ?? Standard) { Blend = blend };
        material.SetColor(BaseColorId, baseColor);
        return material;
    }
}
