using Raylib_cs;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>
/// A GLSL 330 program with named properties. Vertex inputs use raylib's names (vertexPosition, vertexTexCoord,
/// vertexNormal, vertexColor) and the matrices mvp, matModel, matView, matProjection and matNormal; the renderer
/// also fills the built-in uniforms listed in <see cref="BuiltInUniforms"/> when the shader declares them.
/// </summary>
public sealed class Shader : IDisposable
{
    private const int NotLookedUp = -2;

    private static readonly Dictionary<string, int> idsByName = new(StringComparer.Ordinal);
    private static readonly List<string> namesById = new();

    private int[] locations = Array.Empty<int>();
    private ShaderUniformDataType[] types = Array.Empty<ShaderUniformDataType>();
    private Dictionary<string, ShaderUniformDataType>? declared;
    private Raylib_cs.Shader native;
    private bool compiled;
    private int compiledGeneration;
    private bool failed;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        VertexSource = vertexSource ?? throw new ArgumentNullException(nameof(vertexSource));
        FragmentSource = fragmentSource ?? throw new ArgumentNullException(nameof(fragmentSource));
        KeepsVertices = string.Equals(vertexSource, Shaders.CommonVertex, StringComparison.Ordinal);
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Whether the vertex stage is the common one, which leaves every vertex where its mesh has it.</summary>
    public bool KeepsVertices { get; }

    internal static int PropertyIdCount => namesById.Count;

    internal BuiltInLocations BuiltIns { get; private set; }

    /// <summary>The pass in which the built-in uniforms were last sent.</summary>
    internal int BuiltInStamp { get; set; } = -1;

    /// <summary>The properties the last draw with this program wrote; GL keeps them until written again.</summary>
    internal List<(int Id, ShaderPropertyKind Kind)> WrittenIds { get; } = new();

    /// <summary>The id of a property name, the same for every shader and stable for the program's life.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!idsByName.TryGetValue(name, out var id))
        {
            id = namesById.Count;
            idsByName.Add(name, id);
            namesById.Add(name);
        }
        return id;
    }

    public static string PropertyName(int id) =>
        id >= 0 && id < namesById.Count ? namesById[id] : throw new ArgumentException("Unknown shader property id " + id + ".", nameof(id));

    public void Dispose()
    {
        if (compiled && !failed && GraphicsDevice.IsAvailable && compiledGeneration == GraphicsDevice.Generation)
        {
            Raylib.UnloadShader(native);
        }
        compiled = false;
        failed = false;
        native = default;
        locations = Array.Empty<int>();
    }

    /// <summary>The compiled program, built on first use; a program that fails to compile is replaced by raylib's default and reported once.</summary>
    internal ref Raylib_cs.Shader GetNative()
    {
        if (!compiled || compiledGeneration != GraphicsDevice.Generation)
        {
            Compile();
        }
        return ref native;
    }

    /// <summary>The uniform location of a property in this program, or −1; looked up once per property.</summary>
    internal int Location(int propertyId)
    {
        if (propertyId >= locations.Length)
        {
            var old = locations.Length;
            var size = Math.Max(propertyId + 1, namesById.Count);
            Array.Resize(ref locations, size);
            Array.Resize(ref types, size);
            Array.Fill(locations, NotLookedUp, old, locations.Length - old);
        }
        var location = locations[propertyId];
        if (location == NotLookedUp)
        {
            var name = namesById[propertyId];
            location = failed ? -1 : Raylib.GetShaderLocation(GetNative(), name);
            locations[propertyId] = location;
            declared ??= ParseUniforms(VertexSource + "\n" + FragmentSource);
            types[propertyId] = declared.TryGetValue(name, out var type) ? type : ShaderUniformDataType.Vec4;
        }
        return location;
    }

    /// <summary>Whether either stage declares a uniform of this name (read from the source, so it works without a window).</summary>
    public bool Declares(string propertyName)
    {
        declared ??= ParseUniforms(VertexSource + "\n" + FragmentSource);
        return declared.ContainsKey(propertyName);
    }

    /// <summary>The GLSL type of a property's uniform (after <see cref="Location"/>), so a vector goes out as the vec2, vec3 or vec4 declared.</summary>
    internal ShaderUniformDataType UniformType(int propertyId) => types[propertyId];

    private static Dictionary<string, ShaderUniformDataType> ParseUniforms(string source)
    {
        var result = new Dictionary<string, ShaderUniformDataType>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(
            source, @"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)"))
        {
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderUniformDataType.Float,
                "vec2" => ShaderUniformDataType.Vec2,
                "vec3" => ShaderUniformDataType.Vec3,
                "vec4" => ShaderUniformDataType.Vec4,
                "int" or "bool" => ShaderUniformDataType.Int,
                "sampler2D" => ShaderUniformDataType.Sampler2D,
                _ => ShaderUniformDataType.Vec4,
            };
            result[m.Groups[2].Value] = type;
        }
        return result;
    }

    private void Compile()
    {
        compiled = true;
        compiledGeneration = GraphicsDevice.Generation;
        failed = false;
        locations = Array.Empty<int>();
        types = Array.Empty<ShaderUniformDataType>();
        BuiltInStamp = -1;
        WrittenIds.Clear();
        native = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (native.Id == 0 || native.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            EngineLog.Report(new InvalidOperationException("The shader " + Name + " did not compile; raylib's log has the reason."));
        }
        BuiltIns = new BuiltInLocations(
            Raylib.GetShaderLocation(native, BuiltInUniforms.LightCount),
            Raylib.GetShaderLocation(native, BuiltInUniforms.LightDirections),
            Raylib.GetShaderLocation(native, BuiltInUniforms.LightColors),
            Raylib.GetShaderLocation(native, BuiltInUniforms.AmbientColor),
            Raylib.GetShaderLocation(native, BuiltInUniforms.CameraPosition),
            Raylib.GetShaderLocation(native, BuiltInUniforms.Time));
    }

    internal readonly record struct BuiltInLocations(int LightCount, int LightDirections, int LightColors, int AmbientColor, int CameraPosition, int Time);
}
