namespace Game.View;

/// <summary>
/// The GLSL 330 programs of the scenery around the puzzle field: the idle ground, the clear burst, the loss spread, and
/// the screen's share of the last two.
/// </summary>
/// <remarks>
/// All of them read the scenery's six shared properties: time, random (the sharpness of the shimmer), light and dark
/// colour, spread progress (a radius in world units, off while negative) and spread centre (world x and z). The ground
/// and the loss spread lie far under the floor, so the field and its reflections always stand in front of them; the
/// clear burst lies on the floor itself, around the goal.
/// </remarks>
public static class SceneryShaders
{
    public const string TimeName = "Vector1_E90A761F";
    public const string RandomName = "Vector1_5A8EDD0A";
    public const string LightColorName = "Color_AA24657D";
    public const string DarkColorName = "Color_F7CA2850";
    public const string ProgressName = "Vector1_D2F5D7BE";
    public const string CenterName = "Vector2_91D83E00";

    /// <summary>x: the radius where the fade into the backdrop starts, y: where it is complete.</summary>
    public static readonly int FadeId = Shader.PropertyToID("_Fade");

    private const string Header = ShaderParts.Ground + "\n" + """
        uniform float Vector1_5A8EDD0A;
        uniform float Vector1_D2F5D7BE;
        uniform vec2 Vector2_91D83E00;
        uniform vec2 _Fade;
        float rimFade(vec2 p) { return smoothstep(_Fade.x, _Fade.y, length(p)); }
        """;

    // Tiles of the field's cell size, each breathing in the light colour at its own pace; the random property sharpens
    // the breath into a sparkle. A slow swell rolls outwards from the field underneath. Once a loss spread has run, its
    // inside stays dark.
    private const string NormalFragment = Header + "\n" + """
        void main()
        {
            vec2 p = fragPosition.xz;
            vec2 cell = floor(p + 0.5);
            vec2 f = p - cell;
            float h = hash(cell);
            float pace = 0.25 + 0.75 * hash(cell + 17.0);
            float seconds = Vector1_E90A761F * 16.0;
            float breath = 0.5 + 0.5 * sin(TAU * (seconds * pace * 0.35 + h));
            float glow = pow(breath, max(Vector1_5A8EDD0A, 0.5));
            float tile = 1.0 - smoothstep(0.18, 0.47, max(abs(f.x), abs(f.y)));
            float swell = 0.5 + 0.5 * sin(TAU * Vector1_E90A761F * 3.0 - length(p) * 0.55);
            float light = 0.08 + 0.7 * tile * (0.15 + 0.85 * glow) * (0.4 + 0.6 * swell);
            vec3 rgb = mix(Color_F7CA2850.rgb, Color_AA24657D.rgb, light);
            if (Vector1_D2F5D7BE > 0.0)
            {
                float d = distance(p, Vector2_91D83E00);
                rgb *= mix(0.25, 1.0, smoothstep(Vector1_D2F5D7BE - 1.5, Vector1_D2F5D7BE, d));
            }
            finalColor = vec4(mix(rgb, _Backdrop.rgb, rimFade(p)), 1.0);
        }
        """;

    // A ring of the light colour races out from the spread centre (the goal) while time runs from 0.2 to 0.7, over a
    // flash of the dark colour that dies away; outside that window nothing is drawn, so the finished burst leaves no trace.
    private const string ClearFragment = Header + "\n" + """
        uniform float _Reach;
        void main()
        {
            float k = (Vector1_E90A761F - 0.2) / 0.5;
            if (k < 0.0 || k >= 1.0) discard;
            vec2 p = fragPosition.xz;
            float r = distance(p, Vector2_91D83E00);
            float front = k * _Reach;
            float width = 0.6 + 2.4 * k;
            float ring = exp(-pow((r - front) / width, 2.0));
            vec2 cell = floor(p + 0.5);
            float sparkle = pow(hash(cell + floor(k * 8.0)), max(Vector1_5A8EDD0A, 0.5) * 3.0);
            float core = exp(-(r * r) / (1.5 + 8.0 * k));
            float fade = 1.0 - k;
            vec3 rgb = Color_AA24657D.rgb * ring * (0.7 + 0.3 * sparkle) * fade + Color_F7CA2850.rgb * core * 0.45 * fade * fade;
            rgb *= 1.0 - rimFade(p);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    // Dark fills the ground from the spread centre out to the progress radius behind a rim of the light colour; beyond
    // the rim the dark colour lies over the ground (clear by default, so the ground shows).
    private const string MissFragment = Header + "\n" + """
        void main()
        {
            float progress = Vector1_D2F5D7BE;
            if (progress <= 0.0) discard;
            vec2 p = fragPosition.xz;
            float d = distance(p, Vector2_91D83E00);
            float inside = 1.0 - smoothstep(progress - 1.2, progress, d);
            float rim = exp(-pow((d - progress) / 0.5, 2.0)) * (1.0 - smoothstep(8.0, 20.0, progress));
            vec4 c = mix(Color_F7CA2850, vec4(0.0, 0.0, 0.0, 0.82), inside);
            c.rgb = c.rgb * c.a + Color_AA24657D.rgb * rim;
            c.a = max(c.a, rim * Color_AA24657D.a);
            c.rgb = c.a > 0.0 ? c.rgb / c.a : c.rgb;
            c.a *= 1.0 - rimFade(p);
            finalColor = c;
        }
        """;

    // The screen's share of the same values, drawn on a sheet just in front of the puzzle camera: each pixel is read
    // where its line of sight meets the floor, so the loss spread dims the whole screen out from where the ball was
    // lost, and the clear burst (the sharpness at 1, time from 0.2 to 0.7) sends a ring of light over everything from
    // the goal. The idle shimmer stays on the ground alone.
    private const string ScreenFragment = Header + "\n" + """
        uniform vec3 _CameraPosition;
        uniform float _FloorY;
        uniform float _Reach;
        void main()
        {
            vec3 sight = fragPosition - _CameraPosition;
            vec2 p = sight.y < -0.0001
                ? (_CameraPosition + sight * ((_FloorY - _CameraPosition.y) / sight.y)).xz
                : _CameraPosition.xz + normalize(sight.xz + vec2(0.0001)) * 1000.0;
            vec4 c = vec4(0.0);
            if (Vector1_D2F5D7BE > 0.0)
            {
                float d = distance(p, Vector2_91D83E00);
                float inside = 1.0 - smoothstep(Vector1_D2F5D7BE - 3.0, Vector1_D2F5D7BE, d);
                c = vec4(0.0, 0.0, 0.0, 0.45 * inside);
            }
            float k = (Vector1_E90A761F - 0.2) / 0.5;
            if (Vector1_5A8EDD0A < 1.5 && k >= 0.0 && k < 1.0)
            {
                float r = distance(p, Vector2_91D83E00);
                float ring = exp(-pow((r - k * _Reach) / (0.4 + 1.2 * k), 2.0)) * (1.0 - k);
                float flash = exp(-(r * r) / (0.8 + 5.0 * k)) * (1.0 - k) * 0.6;
                float light = clamp(ring * 0.45 + flash, 0.0, 1.0);
                c = vec4(mix(c.rgb, Color_AA24657D.rgb, light / max(c.a + light, 0.0001)), clamp(c.a + light, 0.0, 1.0));
            }
            if (c.a <= 0.001) discard;
            finalColor = c;
        }
        """;

    private static Shader? normal;
    private static Shader? clear;
    private static Shader? miss;
    private static Shader? screen;

    public static Shader Normal => normal ??= new Shader("SceneryNormal", Shaders.CommonVertex, NormalFragment);

    public static Shader Clear => clear ??= new Shader("SceneryClear", Shaders.CommonVertex, ClearFragment);

    public static Shader Miss => miss ??= new Shader("SceneryMiss", Shaders.CommonVertex, MissFragment);

    public static Shader Screen => screen ??= new Shader("SceneryScreen", Shaders.CommonVertex, ScreenFragment);
}
