/*
 * Turns draw requests into raylib and rlgl calls, sending only what changed. A caller sets the
 * frame's lights, begins a pass for each camera, picks lights by layer before a draw, and resets
 * the state when the frame ends. Mesh draws go through DrawMesh; batched drawing is bracketed by
 * BeginBatch and EndBatch. A stamp compared with the one kept on the shader decides whether
 * lights, camera position and time are sent, while cached blend, depth-mask and cull values decide
 * whether GL state is set. Drawing calls are mirrored to FrameRecording so that a frame can be
 * replayed.
 */
using System.Numerics;
using Raylib_cs;
using Zerin.Engine.Loop;

namespace Zerin.Engine.Rendering;

/// <summary>The drawing state of one camera pass: matrices, lights and the GPU state last set, so unchanged state is not set again.</summary>
internal sealed class RenderContext
{
    /// <summary>
    /// raylib's mesh draw binds the default material's texture to slot 0, so property textures
    /// start one above it.
    /// </summary>
    private const int FirstPropertyTextureSlot = 1;

    private readonly Vector3[] lightDirections = new Vector3[BuiltInUniforms.MaxLights];
    private readonly Vector4[] lightColors = new Vector4[BuiltInUniforms.MaxLights];
    private readonly LayerLights layerLights = new();
    /// <summary>
    /// uint.MaxValue stands for no set chosen yet, which makes the next UseLightsOf rebuild the
    /// arrays.
    /// </summary>
    private uint lightSet = uint.MaxValue;
    /// <summary>
    /// Uniforms written by the draw in progress; DrawMesh compares them with the shader's list from
    /// its previous draw.
    /// </summary>
    private readonly List<(int Id, ShaderPropertyKind Kind)> writtenIds = new();
    private Raylib_cs.Material nativeMaterial;
    private bool nativeMaterialLoaded;
    private int lightCount;
    private Vector4 ambient;
    private int passStamp;
    /// <summary>
    /// Moves on with each pass and also with each change of light set, whereas passStamp moves on
    /// only with a pass.
    /// </summary>
    private int builtInStamp;
    /// <summary>
    /// In these three caches -1 means unknown, so the next setter reaches GL whatever it asks for.
    /// Here 1 is writing and 0 is not.
    /// </summary>
    private int depthMaskState = -1;
    /// <summary>
    /// 0 culls the faces GL calls front, 1 those it calls back, and 2 culls nothing.
    /// </summary>
    private int cullState = -1;
    private int blendState = -1;

    public Camera? Camera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    /// <summary>Incremented once a pass, so per-shader uniforms are sent once a pass.</summary>
    public int PassStamp => passStamp;

    /// <summary>The frame's lights; the ambient light is the first one's, whatever layer it shines on.</summary>
    public void SetLights(List<DirectionalLight> lights)
    {
        layerLights.Set(lights);
        ambient = layerLights.Lights.Count > 0 ? layerLights.Lights[0].AmbientColor.ToVector4() : new Vector4(0.2f, 0.2f, 0.2f, 1f);
        // A layer's mask may be the same number as last frame while the lights behind it have
        // turned or changed colour, so the old choice is dropped.
        lightSet = uint.MaxValue;
    }

    /// <summary>Lights the next draws with the lights whose culling mask holds <paramref name="layer"/>.</summary>
    public void UseLightsOf(int layer)
    {
        var set = layerLights.For(layer);
        if (set == lightSet)
        {
            return;
        }
        lightSet = set;
        lightCount = 0;
        var lights = layerLights.Lights;
        for (var i = 0; i < lights.Count && lightCount < BuiltInUniforms.MaxLights; i++)
        {
            // Bit i of the set stands for light i: set 5 (binary 101) picks lights 0 and 2, which
            // land packed in entries 0 and 1.
            if ((set & (1u << i)) == 0)
            {
                continue;
            }
            lightDirections[lightCount] = Vector3.Normalize(lights[i].Direction);
            lightColors[lightCount] = lights[i].Color.ToVector4() * lights[i].Intensity;
            lightCount++;
        }
        // The shaders take the new lights at their next draw.
        builtInStamp++;
    }

    public void BeginPass(Camera? camera, Vector3 cameraPosition)
    {
        Camera = camera;
        CameraPosition = cameraPosition;
        passStamp++;
        // Camera position and time are built-ins too, so shaders need them again even when the
        // lights stay the same.
        builtInStamp++;
        // Code between passes, such as the camera's clear turning depth writes on, changes GL
        // state behind these caches.
        depthMaskState = -1;
        cullState = -1;
        blendState = -1;
    }

    /// <summary>Draws a mesh with the material's values, then the renderer's own values over them.</summary>
    public void DrawMesh(GpuMesh gpu, Material material, ShaderProperties? overrides, in Matrix4x4 localToWorld)
    {
        var shader = material.Shader;
        ref var native = ref shader.GetNative();
        if (!nativeMaterialLoaded)
        {
            // Loaded at the first mesh draw and then kept; only its shader is swapped for each
            // draw.
            nativeMaterial = Raylib.LoadMaterialDefault();
            nativeMaterialLoaded = true;
        }
        // This is the shader's own list, still holding what its last draw wrote; it is refilled
        // further down, after the comparison.
        var previousIds = shader.WrittenIds;
        SendBuiltIns(shader, native);
        writtenIds.Clear();
        var slot = FirstPropertyTextureSlot;
        Send(shader, native, material.Properties, ref slot);
        if (overrides is not null)
        {
            // Sent second, so a value under the same id wins. Texture slots count on: a material
            // with two textures uses slots 1 and 2, and an override takes 3 and points the sampler
            // there.
            Send(shader, native, overrides, ref slot);
        }
        // GL keeps uniform values in the program: a value the previous draw wrote and this one does not must not leak into it.
        for (var i = 0; i < previousIds.Count; i++)
        {
            var (id, kind) = previousIds[i];
            if (!Written(id))
            {
                var loc = shader.Location(id);
                if (kind == ShaderPropertyKind.Texture)
                {
                    // Slot 0 holds raylib's white texture during a mesh draw.
                    SetShaderValue(native, loc, 0, ShaderUniformDataType.Int);
                }
                else
                {
                    // For example, a float override of 0.5 on one renderer reads as 0 on the next
                    // one with the same shader, if that one sets no such value.
                    SendValue(native, loc, shader.UniformType(id), Vector4.Zero);
                }
            }
        }
        previousIds.Clear();
        previousIds.AddRange(writtenIds);

        SetBlend(material.Blend);
        // See-through meshes write no depth, so they do not hide what is drawn behind them later.
        SetDepthMask(!material.IsTransparent);
        SetCull(material.Cull, localToWorld.GetDeterminant() < 0f);
        nativeMaterial.Shader = native;
        var transform = RaylibConvert.ToRaylib(localToWorld);
        Raylib.DrawMesh(gpu.Native, nativeMaterial, transform);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.DrawMesh(gpu.Native, nativeMaterial, transform);
        }
    }

    /// <summary>State for raylib's batched drawing (text and sprites): alpha blending, no depth writes, both faces.</summary>
    public void BeginBatch(bool depthTest)
    {
        SetBlend(BlendMode.Transparent);
        SetDepthMask(false);
        if (depthTest)
        {
            Rlgl.EnableDepthTest();
            FrameRecording.Add(static () => Rlgl.EnableDepthTest());
        }
        else
        {
            Rlgl.DisableDepthTest();
            FrameRecording.Add(static () => Rlgl.DisableDepthTest());
        }
        // The cached value is kept in step, so the next culled mesh knows it has to turn culling
        // back on.
        if (cullState != 2)
        {
            Rlgl.DisableBackfaceCulling();
            FrameRecording.Add(static () => Rlgl.DisableBackfaceCulling());
            cullState = 2;
        }
    }

    /// <summary>Draws what raylib has batched, so it keeps its place among immediate mesh draws.</summary>
    public static void EndBatch()
    {
        // Flushing has to come before the depth test returns, since batched vertices are drawn
        // with the state in force at this moment.
        Rlgl.DrawRenderBatchActive();
        FrameRecording.Add(static () => Rlgl.DrawRenderBatchActive());
        Rlgl.EnableDepthTest();
        FrameRecording.Add(static () => Rlgl.EnableDepthTest());
    }

    /// <summary>
    /// Puts back raylib's usual state for whatever draws after the scene. What is still batched
    /// goes out first, under the state it was meant for, and the caches are forgotten because these
    /// calls bypass them.
    /// </summary>
    public void ResetState()
    {
        Rlgl.DrawRenderBatchActive();
        FrameRecording.Add(static () => Rlgl.DrawRenderBatchActive());
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        FrameRecording.Add(static () => Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha));
        Rlgl.EnableDepthMask();
        FrameRecording.Add(static () => Rlgl.EnableDepthMask());
        Rlgl.EnableBackfaceCulling();
        FrameRecording.Add(static () => Rlgl.EnableBackfaceCulling());
        Rlgl.SetCullFace(1);
        FrameRecording.Add(static () => Rlgl.SetCullFace(1));
        depthMaskState = -1;
        cullState = -1;
        blendState = -1;
    }

    /// <summary>
    /// Sends the built-in uniforms once per stamp and shader; a location below zero means the
    /// shader has no such uniform. Three meshes sharing a shader and a light set in one pass cause
    /// one send, and a switch of light set between them causes another.
    /// </summary>
    private void SendBuiltIns(Shader shader, Raylib_cs.Shader native)
    {
        if (shader.BuiltInStamp == builtInStamp)
        {
            return;
        }
        shader.BuiltInStamp = builtInStamp;
        var b = shader.BuiltIns;
        if (b.LightCount >= 0)
        {
            SetShaderValue(native, b.LightCount, lightCount, ShaderUniformDataType.Int);
        }
        unsafe
        {
            if (b.LightDirections >= 0)
            {
                // The whole array goes out, so entries from lightCount up may be left from an
                // earlier set; the count sent above marks where the current ones end.
                fixed (Vector3* p = lightDirections)
                {
                    Raylib.SetShaderValueV(native, b.LightDirections, p, ShaderUniformDataType.Vec3, BuiltInUniforms.MaxLights);
                }
                if (FrameRecording.IsRecording)
                {
                    FrameRecording.ShaderValues(native, b.LightDirections, lightDirections, ShaderUniformDataType.Vec3, BuiltInUniforms.MaxLights);
                }
            }
            if (b.LightColors >= 0)
            {
                fixed (Vector4* p = lightColors)
                {
                    Raylib.SetShaderValueV(native, b.LightColors, p, ShaderUniformDataType.Vec4, BuiltInUniforms.MaxLights);
                }
                if (FrameRecording.IsRecording)
                {
                    FrameRecording.ShaderValues(native, b.LightColors, lightColors, ShaderUniformDataType.Vec4, BuiltInUniforms.MaxLights);
                }
            }
        }
        if (b.AmbientColor >= 0)
        {
            SetShaderValue(native, b.AmbientColor, ambient, ShaderUniformDataType.Vec4);
        }
        if (b.CameraPosition >= 0)
        {
            SetShaderValue(native, b.CameraPosition, CameraPosition, ShaderUniformDataType.Vec3);
        }
        if (b.Time >= 0)
        {
            SetShaderValue(native, b.Time, (float)Time.TimeSinceStart, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Writes a property set into the shader's uniforms, numbering textures from slot and leaving
    /// slot at the next free one.
    /// </summary>
    private void Send(Shader shader, Raylib_cs.Shader native, ShaderProperties properties, ref int slot)
    {
        for (var i = 0; i < properties.Count; i++)
        {
            ref readonly var entry = ref properties[i];
            var loc = shader.Location(entry.Id);
            if (loc < 0)
            {
                // Not noted in writtenIds, since nothing was written that a later draw would have
                // to clear.
                continue;
            }
            writtenIds.Add((entry.Id, entry.Kind));
            if (entry.Kind == ShaderPropertyKind.Texture)
            {
                // An entry without a texture is drawn as white.
                var texture = (entry.Texture ?? Texture2D.White).GetNative();
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(texture.Id);
                if (FrameRecording.IsRecording)
                {
                    FrameRecording.Texture(slot, texture.Id);
                }
                SetShaderValue(native, loc, slot, ShaderUniformDataType.Int);
                // Later calls that bind a texture without choosing a slot act on the active one,
                // so slot 0 is made active again.
                Rlgl.ActiveTextureSlot(0);
                FrameRecording.Add(static () => Rlgl.ActiveTextureSlot(0));
                slot++;
                continue;
            }
            SendValue(native, loc, shader.UniformType(entry.Id), entry.Value);
        }
    }

    /// <summary>Sends a value as the uniform's declared type: GL ignores a vec4 sent to a vec2 or a float.</summary>
    private static void SendValue(Raylib_cs.Shader native, int loc, ShaderUniformDataType type, Vector4 v)
    {
        switch (type)
        {
            case ShaderUniformDataType.Float:
                SetShaderValue(native, loc, v.X, ShaderUniformDataType.Float);
                break;
            case ShaderUniformDataType.Vec2:
                SetShaderValue(native, loc, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                break;
            case ShaderUniformDataType.Vec3:
                SetShaderValue(native, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                break;
            case ShaderUniformDataType.Int:
            case ShaderUniformDataType.Sampler2D:
                // Values travel as Vector4, so whole numbers are rounded back: 2.9999 becomes 3,
                // where a plain cast would give 2.
                SetShaderValue(native, loc, (int)MathF.Round(v.X), ShaderUniformDataType.Int);
                break;
            default:
                SetShaderValue(native, loc, v, ShaderUniformDataType.Vec4);
                break;
        }
    }

    /// <summary>
    /// Scans by id alone, so an id now written with another kind still counts as written.
    /// </summary>
    private bool Written(int id)
    {
        for (var i = 0; i < writtenIds.Count; i++)
        {
            if (writtenIds[i].Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private void SetBlend(BlendMode blend)
    {
        var state = (int)blend;
        if (state == blendState)
        {
            return;
        }
        blendState = state;
        // Only Additive has a raylib mode of its own here; every other value uses Alpha.
        var mode = blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
        Rlgl.SetBlendMode(mode);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Blend(mode);
        }
    }

    private void SetDepthMask(bool write)
    {
        var state = write ? 1 : 0;
        if (state == depthMaskState)
        {
            return;
        }
        depthMaskState = state;
        if (write)
        {
            Rlgl.EnableDepthMask();
            FrameRecording.Add(static () => Rlgl.EnableDepthMask());
        }
        else
        {
            Rlgl.DisableDepthMask();
            FrameRecording.Add(static () => Rlgl.DisableDepthMask());
        }
    }

    private void SetCull(CullMode mode, bool mirrored)
    {
        // Front faces wind clockwise on screen (the left-handed habit); GL calls counter-clockwise front, so the
        // face GL calls front is the one to cull. A mirrored object (negative determinant) winds the other way.
        int state;
        if (mode == CullMode.Off)
        {
            state = 2;
        }
        else
        {
            // Back on an unmirrored object gives true, so GL's front is culled (0); Back on a
            // mirrored one gives false, so GL's back is culled (1).
            var cullGlFront = (mode == CullMode.Back) != mirrored;
            state = cullGlFront ? 0 : 1;
        }
        if (state == cullState)
        {
            return;
        }
        if (state == 2)
        {
            Rlgl.DisableBackfaceCulling();
            FrameRecording.Add(static () => Rlgl.DisableBackfaceCulling());
        }
        else
        {
            // From 0 or 1 culling is already on and only the face changes; from off or unknown it
            // must be enabled first.
            if (cullState is 2 or -1)
            {
                Rlgl.EnableBackfaceCulling();
                FrameRecording.Add(static () => Rlgl.EnableBackfaceCulling());
            }
            Rlgl.SetCullFace(state);
            if (FrameRecording.IsRecording)
            {
                FrameRecording.CullFace(state);
            }
        }
        cullState = state;
    }

    private static void SetShaderValue<T>(Raylib_cs.Shader shader, int location, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        Raylib.SetShaderValue(shader, location, value, type);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.ShaderValue(shader, location, value, type);
        }
    }
}
