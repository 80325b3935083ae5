namespace Game.View;

/// <summary>The GLSL 330 program of the ground around the world map and the material that the map builds from it.</summary>
/// <remarks>
/// Inside the clip box (the map field's footprint) light bands of the light colour roll along the map over the dark
/// colour, one full roll each time unit; outside it the ground is the dark colour alone and fades into the backdrop
/// towards the plane's rim. A clip box of zero size, the idle state, draws no bands at all.
/// </remarks>
public static class MapGroundShader
{
    /// <summary>Width in world units of the fade from the clip box's edge into the backdrop.</summary>
    public static readonly int FadeWidthId = Shader.PropertyToID("_FadeWidth");

    private const string Fragment = ShaderParts.Ground + "\n" + """
        uniform vec3 Vector3_631F07D7;
        uniform vec3 Vector3_D8B57A99;
        uniform float _FadeWidth;
        void main()
        {
            vec3 lo = Vector3_631F07D7;
            vec3 hi = Vector3_D8B57A99;
            vec2 p = fragPosition.xz;
            // Distance outside the box in the ground's plane; 0 inside.
            vec2 outside = max(max(lo.xz - p, p - hi.xz), vec2(0.0));
            float away = length(outside);
            bool open = hi.x > lo.x && hi.z > lo.z;
            bool inBox = open && away <= 0.0 && fragPosition.y >= lo.y && fragPosition.y <= hi.y;
            vec3 rgb = Color_F7CA2850.rgb;
            if (inBox)
            {
                float t = Vector1_E90A761F;
                float band = 0.5 + 0.5 * sin(TAU * (t - p.x * 0.06 - p.y * 0.04));
                band = smoothstep(0.35, 1.0, band);
                vec2 cell = floor(p);
                float twinkle = 0.5 + 0.5 * sin(TAU * (t * 2.0 + hash(cell)));
                float edge = min(min(p.x - lo.x, hi.x - p.x), min(p.y - lo.z, hi.z - p.y));
                float glowAtEdge = 1.0 - smoothstep(0.0, 1.2, edge);
                // The light moves within a middle range: it always shows through the field's floor, yet what it adds
                // there changes only softly from one moment to the next, so blocks never seem to flicker over it.
                float light = clamp(0.25 + 0.5 * band * (0.7 + 0.3 * twinkle) + glowAtEdge * 0.25, 0.0, 1.0);
                rgb = mix(rgb, Color_AA24657D.rgb * 1.5, light);
            }
            float fade = open ? smoothstep(0.0, max(_FadeWidth, 0.001), away) : 1.0;
            finalColor = vec4(mix(rgb, _Backdrop.rgb, fade), 1.0);
        }
        """;

    private static Shader? shader;

    public static Shader Shader => shader ??= new Shader("MapGround", Shaders.CommonVertex, Fragment);

    /// <summary>A ground material that fades into <paramref name="backdrop"/> over <paramref name="fadeWidth"/> beyond the field.</summary>
    public static Material CreateMaterial(Color backdrop, float fadeWidth)
    {
        var material = new Material(Shader) { Name = "map ground", Cull = CullMode.Off };
        material.SetColor(ShaderParts.BackdropId, backdrop);
        material.SetFloat(FadeWidthId, fadeWidth);
        return material;
    }
}
