/*
 * Makes the material for each button's cube and names the colours ButtonBlock changes on it. All
 * materials share one shader, built on first use, but each holds its own block colour. ButtonBlock
 * overrides colours through a property block, so SetHighlight can still mix from the material's
 * unchanged colour.
 */
namespace Game.View;

/// <summary>The lit shader of the button blocks: the block's colour tinted by a base colour, with its shade drawn in a shadow colour.</summary>
public static class ButtonBlockShader
{
    /// <summary>
    /// Must match the uniform's name in Fragment exactly, or colours set by id miss it.
    /// </summary>
    public const string BaseColorName = "Color_BC0A9BE6";
    public const string ShadowColorName = "Color_38AA1FD2";

    public static readonly int BaseColorId = Shader.PropertyToID(BaseColorName);
    public static readonly int ShadowColorId = Shader.PropertyToID(ShadowColorName);
    public static readonly int BlockColorId = Shader.PropertyToID("_BlockColor");

    /// <summary>
    /// Here edge is the second largest scaled coordinate: 0 at a face's centre (0, 0, 1), 1 at its
    /// border (1, 0, 1), where the rim leaves 0.72 of the colour.
    /// </summary>
    private const string Fragment = ShaderParts.Inputs + "\n" + """
        uniform vec4 _BlockColor;
        uniform vec4 Color_BC0A9BE6;
        uniform vec4 Color_38AA1FD2;
        """ + "\n" + Shaders.LightingFunctions + "\n" + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 lit = clamp(lighting(n), 0.0, 1.0);
            float l = clamp(dot(lit, vec3(0.333)), 0.0, 1.0);
            vec3 albedo = _BlockColor.rgb * Color_BC0A9BE6.rgb;
            vec3 shade = albedo * Color_38AA1FD2.rgb * 0.55;
            // A soft rim darkens the block's edges so the cube reads as a cube from the front.
            vec3 a = abs(fragLocalPosition) * 2.0;
            float edge = max(max(min(a.x, a.y), min(a.y, a.z)), min(a.x, a.z));
            float rim = smoothstep(0.86, 0.97, edge);
            vec3 col = mix(shade, albedo, l) * (1.0 - 0.28 * rim);
            finalColor = vec4(col, _BlockColor.a * Color_BC0A9BE6.a);
        }
        """;

    private static Shader? shader;

    public static Shader Shader => shader ??= new Shader("ButtonBlock", Shaders.CommonVertex, Fragment);

    public static Material CreateMaterial(Color blockColor)
    {
        var material = new Material(Shader) { Name = "ButtonBlock" };
        material.SetColor(BlockColorId, blockColor);
        // White multiplies to no change; the disabled 0.5 grey halves the lit colour and quarters
        // the shade.
        material.SetColor(BaseColorId, Color.White);
        material.SetColor(ShadowColorId, Color.White);
        return material;
    }
}
