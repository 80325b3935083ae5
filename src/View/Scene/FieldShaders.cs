/*
 * Builds the fragment programs of the field's objects as constant GLSL strings and compiles each
 * one, on the first read of its property, together with the shared vertex program. The strings
 * start from one header of inputs and helpers; block, brick, ball and enemy also take in the
 * lighting functions, while floor, glow and goal set their colours unlit. Those four lit programs
 * draw both an object and its reflection: with _Mirror above 0.5 they drop what lies above
 * _FloorY, multiply the colour by _Tint and write it with alpha 1. Uniform names inside the
 * strings must match what callers set by name.
 */
namespace Game.View;

/// <summary>The GLSL 330 programs of the field: blocks, bricks, floor, ball, enemy, shock wave, barrier and goal light.</summary>
public static class FieldShaders
{
    /// <summary>
    /// Has to stay first in every program, because ShaderParts.Inputs opens with the #version line
    /// and GLSL lets only comments and white space precede it. The hash turns a point into a
    /// repeatable value from 0 up to but not including 1, so callers floor the position first to
    /// give a whole cell one value. The edge measure takes the sum less the largest and the
    /// smallest: (0.9, 0.2, 0.7) gives 1.8 - 0.9 - 0.2 = 0.7. It expects absolute coordinates.
    /// </summary>
    private const string Header = ShaderParts.Inputs + "\n" + """
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        // The second largest of the three: near a cube's edge it reaches the cube's half size.
        float edgeness(vec3 a)
        {
            float mx = max(a.x, max(a.y, a.z));
            float mn = min(a.x, min(a.y, a.z));
            return a.x + a.y + a.z - mx - mn;
        }
        """;

    // Shared by the cube and its reflection: a reflection cuts away what rises above the floor, a cube what sinks below it.
    private const string BlockFragment = Header + "\n" + Shaders.LightingFunctions + "\n" + """
        uniform vec4 Color_BC0A9BE6;
        uniform float Vector1_1688F5;
        uniform float GradationThreshold;
        uniform float Vector1_21437931;
        uniform float Vector1_DCF227E8;
        uniform float Vector1_63C0ACF;
        uniform float Pattern;
        uniform vec4 _PathColor;
        uniform vec4 _OutlineColor;
        uniform vec4 _VanishColor;
        uniform vec4 _StartColor;
        uniform vec4 _GoalColor;
        uniform float _Albedo;
        uniform float _PathShade;
        uniform float _PathTint;
        uniform vec4 _Tint;
        uniform float _FloorY;
        uniform float _Mirror;
        uniform float _Ghost;
        uniform float _RimLighten;
        uniform float _Speckle;
        uniform float _KindMark;
        uniform float _KindMarkDarkening;
        // The mark of a block's kind on its sides, 1 where it darkens the face: shape alone tells the kinds apart.
        float kindMark(float kind, vec2 uv)
        {
            if (kind < 0.5) return 0.0;
            if (kind < 1.5) return mod(floor(uv.x * 4.0 + 2.0) + floor(uv.y * 4.0 + 2.0), 2.0);
            if (kind < 2.5) return step(fract((uv.x + uv.y) * 3.0), 0.32);
            if (kind < 3.5) { float d = length(uv); return step(0.2, d) * step(d, 0.32); }
            if (kind < 4.5) return step(fract((uv.y - abs(uv.x)) * 3.0), 0.3) * step(abs(uv.x), 0.38);
            if (kind < 5.5) return step(length(fract(uv * 3.0 + 0.5) - 0.5), 0.17);
            return max(step(abs(uv.x), 0.07) * step(abs(uv.y), 0.3), step(abs(uv.y), 0.07) * step(abs(uv.x), 0.3));
        }
        void main()
        {
            float beyond = _Mirror > 0.5 ? fragPosition.y - _FloorY : _FloorY - fragPosition.y;
            if (beyond > 0.0 && (Vector1_21437931 > 0.0 || _Mirror > 0.5)) discard;
            vec3 lp = fragLocalPosition;
            if (Vector1_63C0ACF > 0.0 && hash(floor(lp * 5.0)) < Vector1_63C0ACF * 1.4 - 0.05) discard;
            float path = 1.0 - fragColor.r;
            vec3 own = Color_BC0A9BE6.rgb * _Albedo;
            vec3 base = mix(own, mix(own * _PathShade, _PathColor.rgb, _PathTint), path);
            if (Pattern > 0.5 && Pattern < 1.5 && path < 0.5)
            {
                base *= 1.0 - _Speckle * step(0.55, hash(floor(lp * 16.0)));
            }
            if (Pattern > 1.5 && Pattern < 2.5 && path < 0.5 && lp.y > 0.9)
            {
                float d = length(lp.xz);
                base = mix(base, _StartColor.rgb, step(0.5, d) * step(d, 0.78) * step(0.42, max(abs(lp.x), abs(lp.z))));
            }
            // The block's own sides (it may have tumbled): the face is where a local coordinate reaches the surface.
            vec3 al = abs(lp);
            float reach = max(al.x, max(al.y, al.z));
            if (_KindMark > 0.5 && al.y < reach * 0.98)
            {
                vec2 side = (al.x > al.z ? lp.zy : lp.xy) / (2.0 * reach);
                base *= 1.0 - _KindMarkDarkening * kindMark(_KindMark, side);
            }
            vec3 a = abs(lp);
            float e = edgeness(a);
            base += _RimLighten * smoothstep(GradationThreshold - 0.3, GradationThreshold, e) * (1.0 - path);
            vec3 n = normalize(fragNormal);
            vec3 lit = base * lighting(n);
            if (Pattern > 2.5 && path < 0.5 && lp.y > 0.9)
            {
                float frame = max(abs(lp.x), abs(lp.z));
                lit = mix(lit, _GoalColor.rgb, step(0.38, frame) * step(frame, 0.56));
            }
            if (Vector1_DCF227E8 > 0.0 && e > 0.94 - Vector1_DCF227E8 * 0.55)
            {
                lit = _OutlineColor.rgb;
            }
            if (Vector1_21437931 > 0.0 && -beyond < Vector1_21437931)
            {
                lit = mix(lit, _VanishColor.rgb, 1.0 - (-beyond / Vector1_21437931));
            }
            float alpha = Vector1_1688F5;
            if (_Mirror > 0.5)
            {
                // Reflections are drawn solid but dimmed; the translucent floor goes over them.
                finalColor = vec4(lit * _Tint.rgb * alpha, 1.0);
                return;
            }
            finalColor = vec4(lit, _Ghost > 0.5 ? alpha : 1.0);
        }
        """;

    // The brick skin: courses of bricks over the cube's body, a shimmer with the idle time, chunks falling away while it breaks.
    private const string BrickFragment = Header + "\n" + Shaders.LightingFunctions + "\n" + """
        uniform float Vector1_1688F5;
        uniform float Vector1_63C0ACF;
        uniform float Vector1_3E7A013A;
        uniform vec4 _BrickColor;
        uniform vec4 _MortarColor;
        uniform vec4 _PathColor;
        uniform float _PathShade;
        uniform float _PathTint;
        uniform vec4 _Tint;
        uniform float _FloorY;
        uniform float _Mirror;
        uniform float _Overlay;
        uniform float _Sink;
        void main()
        {
            float beyond = _Mirror > 0.5 ? fragPosition.y - _FloorY : _FloorY - fragPosition.y;
            // A reflection never rises above the floor; a sinking brick goes down through it.
            if (beyond > 0.0 && (_Mirror > 0.5 || _Sink > 0.5)) discard;
            vec3 lp = fragLocalPosition;
            float path = 1.0 - fragColor.r;
            if (_Overlay > 0.5 && path > 0.5) discard;
            if (Vector1_63C0ACF > 0.0 && hash(floor(lp * 4.0)) < Vector1_63C0ACF * 1.4 - 0.05) discard;
            vec3 n = normalize(fragNormal);
            vec3 an = abs(n);
            vec2 uv = an.y > 0.5 ? lp.xz : (an.x > 0.5 ? lp.zy : lp.xy);
            float row = floor(uv.y * 3.0 + 3.0);
            float u = uv.x * 1.5 + mod(row, 2.0) * 0.5;
            vec2 cell = vec2(fract(u), fract(uv.y * 3.0));
            float mortar = step(cell.x, 0.07) + step(cell.y, 0.1);
            float shade = 0.9 + 0.1 * hash(vec3(floor(u), row, floor(lp.y * 3.0)));
            shade *= 1.0 + 0.06 * sin(Vector1_3E7A013A * 2.2 + row);
            vec3 base = mix(_BrickColor.rgb * shade, _MortarColor.rgb, clamp(mortar, 0.0, 1.0));
            base = mix(base, mix(base * _PathShade, _PathColor.rgb, _PathTint), path);
            base *= 1.0 - 0.45 * _Sink;
            vec3 lit = base * lighting(n);
            if (_Mirror > 0.5)
            {
                finalColor = vec4(lit * _Tint.rgb * Vector1_1688F5, 1.0);
                return;
            }
            finalColor = vec4(lit, 1.0);
        }
        """;

    /// <summary>
    /// Maps the local position from -_HalfExtent.._HalfExtent to 0..cells, so grid lines fall on
    /// whole numbers; f is the distance to the nearest one, and 2.9 gives 0.1. A line is full up to
    /// half of _LineWidth and gone at _LineWidth, measured in cells, so that width must be above
    /// zero for smoothstep to be defined, and _HalfExtent must not be zero. The cell count is held
    /// to at least 1 each way. The rim fades over 0.06 of a cell and is opaque, while an inner line
    /// lifts the alpha only halfway from the floor's own to 1, which keeps reflections visible
    /// through the rest.
    /// </summary>
    private const string FloorFragment = Header + "\n" + """
        uniform vec4 Vector2_41DA6417;
        uniform vec4 _FloorColor;
        uniform vec4 _LineColor;
        uniform float _LineWidth;
        uniform float _HalfExtent;
        void main()
        {
            vec2 cells = max(Vector2_41DA6417.xy, vec2(1.0));
            vec2 uv = (fragLocalPosition.xz / (2.0 * _HalfExtent) + 0.5) * cells;
            vec2 f = abs(fract(uv + 0.5) - 0.5);
            float line = 1.0 - smoothstep(_LineWidth * 0.5, _LineWidth, min(f.x, f.y));
            vec2 edge = min(uv, cells - uv);
            float border = 1.0 - smoothstep(0.0, 0.06, min(edge.x, edge.y));
            vec3 rgb = mix(_FloorColor.rgb, _LineColor.rgb, max(line * 0.7, border));
            finalColor = vec4(rgb, mix(_FloorColor.a, 1.0, max(line * 0.5, border)));
        }
        """;

    /// <summary>
    /// The rim light grows as the surface turns from the camera: a dot product of 0.5 gives 0.5
    /// cubed, 0.125, and the silhouette gives 1. Both dot products are held at zero or more because
    /// pow is undefined for a negative base. The glow is mixed in after lighting, rim and shine, so
    /// it replaces them instead of adding to them: Vector1_D30F54F0 at 0.3 is half glow, and from
    /// 0.6 up the ball is plain _GlowColor. _CameraPosition must be in the same space as
    /// fragPosition.
    /// </summary>
    private const string BallFragment = Header + "\n" + Shaders.LightingFunctions + "\n" + """
        uniform float Vector1_D30F54F0;
        uniform vec4 _BallColor;
        uniform vec4 _GlowColor;
        uniform vec4 _Tint;
        uniform vec3 _CameraPosition;
        uniform float _FloorY;
        uniform float _Mirror;
        void main()
        {
            if (_Mirror > 0.5 && fragPosition.y > _FloorY) discard;
            vec3 n = normalize(fragNormal);
            vec3 lit = _BallColor.rgb * lighting(n);
            vec3 v = normalize(_CameraPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            float shine = pow(max(dot(reflect(-v, n), normalize(vec3(-0.4, 1.0, -0.5))), 0.0), 24.0);
            lit += vec3(0.35) * rim + vec3(0.6) * shine;
            lit = mix(lit, _GlowColor.rgb, clamp(Vector1_D30F54F0 / 0.6, 0.0, 1.0));
            if (_Mirror > 0.5)
            {
                finalColor = vec4(lit * _Tint.rgb * 0.7, 1.0);
                return;
            }
            finalColor = vec4(lit, 1.0);
        }
        """;

    /// <summary>
    /// The pulse runs 16 full waves while Vector1_DAD45B80 advances by 1 and swings the body's
    /// brightness between 0.85 and 1.15; at 1/64 the sine is at its top, giving 1.15. Blue above
    /// 0.99 is the only test for body, so a mesh colour meant to glow must keep its blue at 0.99 or
    /// lower, or it takes _BodyColor and the lighting. Glowing parts skip both pulse and lighting
    /// but are still dimmed in the reflection.
    /// </summary>
    private const string EnemyFragment = Header + "\n" + Shaders.LightingFunctions + "\n" + """
        uniform float Vector1_DAD45B80;
        uniform vec4 _BodyColor;
        uniform vec4 _Tint;
        uniform float _FloorY;
        uniform float _Mirror;
        void main()
        {
            if (_Mirror > 0.5 && fragPosition.y > _FloorY) discard;
            vec3 n = normalize(fragNormal);
            float pulse = 0.5 + 0.5 * sin(Vector1_DAD45B80 * 6.2831853 * 16.0);
            // White vertices are body, coloured ones (the eyes) glow on their own.
            bool body = fragColor.b > 0.99;
            vec3 lit = body ? _BodyColor.rgb * (0.85 + 0.3 * pulse) * lighting(n) : fragColor.rgb;
            if (_Mirror > 0.5)
            {
                finalColor = vec4(lit * _Tint.rgb * 0.7, 1.0);
                return;
            }
            finalColor = vec4(lit, 1.0);
        }
        """;

    /// <summary>
    /// Without _UseProgress the alpha is that of _GlowColor throughout. With it, the alpha follows
    /// half a sine wave: nothing at progress 0, about 0.71 of the full value at 0.25, the full
    /// value at 0.5 and nothing again at 1. The clamp keeps progress outside 0 to 1 invisible,
    /// where the bare sine would turn negative or start another wave.
    /// </summary>
    private const string GlowFragment = Header + "\n" + """
        uniform vec4 _GlowColor;
        uniform float Vector1_DD0E915F;
        uniform float _UseProgress;
        void main()
        {
            float a = _GlowColor.a;
            if (_UseProgress > 0.5)
            {
                a *= sin(clamp(Vector1_DD0E915F, 0.0, 1.0) * 3.1415927);
            }
            finalColor = vec4(_GlowColor.rgb, a);
        }
        """;

    /// <summary>
    /// Heights are measured from local y 0, and _Height must not be zero. The stripes vary between
    /// 0.2 and 1 and climb 12 units for each 1 that Proceed grows, since 60 / 5 = 12. The ring is
    /// full up to LineRangeY.x and gone 0.25 above it; only x is read. The last factor, 1 - h * h,
    /// brings beam and ring alike to zero at the top, so no hard edge shows there: halfway up it is
    /// 0.75 and the beam 0.5 to the power 1.6, about 0.33.
    /// </summary>
    private const string GoalFragment = Header + "\n" + """
        uniform float Alpha;
        uniform vec4 LineRangeY;
        uniform float Proceed;
        uniform vec4 _GlowColor;
        uniform float _Height;
        void main()
        {
            float y = fragLocalPosition.y;
            float h = clamp(y / _Height, 0.0, 1.0);
            float beam = pow(1.0 - h, 1.6);
            float stripes = 0.6 + 0.4 * sin(y * 5.0 - Proceed * 60.0);
            float ring = 1.0 - smoothstep(LineRangeY.x, LineRangeY.x + 0.25, y);
            float a = Alpha * (beam * stripes * 0.9 + ring * 0.9) * (1.0 - h * h);
            finalColor = vec4(mix(_GlowColor.rgb, vec3(1.0), ring * 0.35), clamp(a, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// These fields stay null until the matching property is first read, and nothing sets them
    /// back, so all materials built from a property share one shader object.
    /// </summary>
    private static Shader? block;
    private static Shader? brick;
    private static Shader? floor;
    private static Shader? ball;
    private static Shader? enemy;
    private static Shader? glow;
    private static Shader? goal;

    /// <summary>
    /// Vertex red drives the path look: path is 1 - red, so white vertices are plain block. The
    /// dissolve drops each cell whose hash is under Vector1_63C0ACF * 1.4 - 0.05: at 0.5 that is
    /// 0.65, roughly two cells in three, and from 0.75 on it is every cell. The outline is applied
    /// after lighting and the goal mark, so it covers them, and the vanish tint comes last,
    /// strongest at the floor.
    /// </summary>
    public static Shader Block => block ??= new Shader("FieldBlock", Shaders.CommonVertex, BlockFragment);

    /// <summary>
    /// Uses the block's dissolve formula with coarser cells. Odd courses shift by half a brick:
    /// uv.y 0.1 falls in row 3 and is shifted, 0.4 in row 4 and is not. With _Overlay on, path
    /// faces are dropped, leaving whatever is drawn beneath them visible.
    /// </summary>
    public static Shader Brick => brick ??= new Shader("FieldBrick", Shaders.CommonVertex, BrickFragment);

    public static Shader Floor => floor ??= new Shader("FieldFloor", Shaders.CommonVertex, FloorFragment);

    public static Shader Ball => ball ??= new Shader("FieldBall", Shaders.CommonVertex, BallFragment);

    public static Shader Enemy => enemy ??= new Shader("FieldEnemy", Shaders.CommonVertex, EnemyFragment);

    public static Shader Glow => glow ??= new Shader("FieldGlow", Shaders.CommonVertex, GlowFragment);

    public static Shader Goal => goal ??= new Shader("FieldGoal", Shaders.CommonVertex, GoalFragment);
}
