/*
 * Supplies the window sample with one shader and the property ids used to set its uniforms. Block
 * joins the vertex source from Shaders with the Fragment text here. Each id's name must match a
 * uniform declared in that text, so the two are renamed together.
 */
namespace Zerin.Engine.WindowSample;

/// <summary>A block shader in the spirit of the game's: a type colour, an alpha, an outline band near the cube's edges and a dissolve border.</summary>
public static class SampleShaders
{
    public static readonly int ColorId = Shader.PropertyToID("_BlockColor");
    public static readonly int AlphaId = Shader.PropertyToID("_Alpha");
    public static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");
    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    public static readonly int StripesId = Shader.PropertyToID("_Stripes");

    /// <summary>
    /// The lighting functions are spliced in ahead of main because GLSL needs a function declared
    /// before its use. On a unit cube the local point (0.5, 0.45, 0.1) doubles to (1, 0.9, 0.2), so
    /// mid is 0.9 and the point is outlined when the width exceeds 0.1.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragLocalPosition;
        in vec3 fragNormal;
        uniform vec4 _BlockColor;
        uniform float _Alpha;
        uniform float _OutlineWidth;
        uniform vec4 _OutlineColor;
        uniform vec2 _Stripes;
        out vec4 finalColor;
        """ + "\n" + Shaders.LightingFunctions + "\n" + """
        void main()
        {
            vec3 p = abs(fragLocalPosition) * 2.0;
            // Distance to the nearest cube edge: the second largest coordinate of |p| decides it.
            float hi = max(max(p.x, p.y), p.z);
            float lo = min(min(p.x, p.y), p.z);
            float mid = p.x + p.y + p.z - hi - lo;
            vec3 base = _BlockColor.rgb * lighting(normalize(fragNormal));
            if (_Stripes.x > 0.0 && fract(fragLocalPosition.y * _Stripes.x) < _Stripes.y) { base *= 0.5; }
            vec3 color = (1.0 - mid) < _OutlineWidth ? _OutlineColor.rgb : base;
            finalColor = vec4(color, _Alpha);
        }
        """;

    private static Shader? block;

    /// <summary>
    /// The shader is built on the first read and the same instance is returned afterwards.
    /// </summary>
    public static Shader Block => block ??= new Shader("SampleBlock", Shaders.CommonVertex, Fragment);
}
