/*
 * Compares the frame rate of the engine's window host with that of a hand-written raylib loop
 * showing the same blocks and reflections. Run opens one window, fills the engine's scene,
 * prepares the bare loop, warms both up and then times them in alternating rounds before printing
 * the rates, their ratio and the engine loop's managed allocation. Both sides take cube, positions
 * and colours from the same helpers, so a change there reaches both. Camera and light are written
 * out separately on each side, with z negated for raylib, and must be changed together.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using BlendMode = Zerin.Engine.Rendering.BlendMode;
using Color = Zerin.Engine.Scenes.Color;
using Material = Zerin.Engine.Rendering.Material;
using EngineMesh = Zerin.Engine.Rendering.Mesh;

namespace Cubeway.Bench.Engine;

/// <summary>
/// Frames a second of a 432-renderer scene (a 6 × 6 × 6 field of blocks and its translucent reflection) drawn by the
/// engine's window host, beside a bare raylib loop drawing the same meshes with the same shader, in one window, vsync off.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --window-fps [frames]` (under xvfb-run without a display).
/// </summary>
public static class WindowFrameBenchmark
{
    private const int Side = 6;
    private const int Rounds = 3;

    /// <summary>
    /// The frame count is per round and per side, so the default of 600 gives 1,800 timed frames
    /// each. A missing or unparsable number leaves the default, and if the option is repeated the
    /// last number that parses wins.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = 600;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--window-fps" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n))
            {
                frames = n;
            }
        }
        using var host = new WindowHost(new WindowSettings
        {
            Title = "Window frame benchmark",
            // Small, so that a software rasteriser (as under Xvfb) does not hide the per-renderer cost.
            Width = 320,
            Height = 180,
            VSync = false,
            Antialiasing = false,
            Resizable = false,
            HighDpi = false,
            Audio = false,
        });
        var cube = Cube();
        BuildScene(host.Scene, cube);
        // Made after the host, because loading a shader and uploading a mesh need the graphics
        // context of an open window.
        var bare = new BareLoop(cube);

        double engineSeconds = 0, bareSeconds = 0;
        long allocated = 0;
        // Untimed frames for both sides, so that JIT compilation and first-use work stay out of
        // the rounds; the returned seconds are dropped.
        RunEngine(host, 60);
        bare.Run(60);
        // The sides take turns within each round, so a slow change in the machine's speed falls on
        // both instead of on whichever ran last.
        for (var round = 0; round < Rounds; round++)
        {
            // The counter covers this thread only, and the span closes before the bare loop
            // starts, so neither that loop nor other threads count towards the engine's figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            engineSeconds += RunEngine(host, frames);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bareSeconds += bare.Run(frames);
        }
        var total = frames * Rounds;
        // Summed frames over summed seconds: 1,800 frames in 0.9 s give 2,000 frames/s, printed as
        // 0.500 ms a frame. A ratio above 1 means the engine was the faster side.
        var engineFps = total / engineSeconds;
        var bareFps = total / bareSeconds;
        Console.WriteLine(FormattableString.Invariant($"renderers drawn per frame: {host.Renderer.LastDrawCount}"));
        Console.WriteLine(FormattableString.Invariant($"engine window host: {engineFps:F1} frames/s ({1000d / engineFps:F3} ms a frame)"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib loop:   {bareFps:F1} frames/s ({1000d / bareFps:F3} ms a frame)"));
        Console.WriteLine(FormattableString.Invariant($"ratio engine/bare:  {engineFps / bareFps:F3}"));
        Console.WriteLine(FormattableString.Invariant($"managed allocation in the engine loop: {(double)allocated / total:F1} bytes a frame"));
        // The host is disposed only when the method returns, so the mesh and shader are released
        // while their context still exists.
        bare.Dispose();
        return 0;
    }

    private static double RunEngine(WindowHost host, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
        }
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Centres the field on x and z, from -2.75 to 2.75, and starts y at 0.55. The lowest cubes end
    /// at 0.05, just above the mirror plane y = 0, so blocks and reflections never touch.
    /// </summary>
    internal static Vector3 CellPosition(int x, int y, int z) => new((x - 2.5f) * 1.1f, 0.55f + (y * 1.1f), (z - 2.5f) * 1.1f);

    /// <summary>
    /// Channels run from 0.3 at index 0 to 0.9 at index 5, so they stay below 1 with the present
    /// side of 6.
    /// </summary>
    internal static Color CellColor(int x, int y, int z) => new(0.3f + (x * 0.12f), 0.3f + (y * 0.12f), 0.3f + (z * 0.12f));

    private static void BuildScene(Scene scene, EngineMesh cube)
    {
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(9f, 9f, -12f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        var light = scene.CreateObject("Light").AddComponent<DirectionalLight>();
        light.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));

        var material = new Material(Shaders.Standard);
        var mirror = new Material(Shaders.Standard) { Blend = BlendMode.Transparent, RenderQueue = 2900 };
        // One property block is refilled for each renderer, so the colours stay distinct only if
        // SetPropertyBlock takes the values over at the call.
        var block = new MaterialPropertyBlock();
        for (var x = 0; x < Side; x++)
        {
            for (var y = 0; y < Side; y++)
            {
                for (var z = 0; z < Side; z++)
                {
                    var p = CellPosition(x, y, z);
                    var color = CellColor(x, y, z);
                    block.SetColor(Shaders.BaseColorId, color);
                    var go = scene.CreateObject("Block");
                    go.Transform.Position = p;
                    go.AddComponent<MeshFilter>().Mesh = cube;
                    var r = go.AddComponent<MeshRenderer>();
                    r.SharedMaterial = material;
                    r.SetPropertyBlock(block);

                    block.SetColor(Shaders.BaseColorId, color.WithA(0.7f));
                    var m = scene.CreateObject("Reflection");
                    // Mirrors the block in the plane y = 0: a centre at 0.55 goes to -0.55, and
                    // the negative y scale turns the cube itself upside down.
                    m.Transform.Position = new Vector3(p.X, -p.Y, p.Z);
                    m.Transform.LocalScale = new Vector3(1f, -1f, 1f);
                    m.AddComponent<MeshFilter>().Mesh = cube;
                    var mr = m.AddComponent<MeshRenderer>();
                    mr.SharedMaterial = mirror;
                    mr.SetPropertyBlock(block);
                }
            }
        }
    }

    /// <summary>A unit cube, four vertices a face, wound clockwise as seen from outside.</summary>
    internal static EngineMesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // Each face gets its own four vertices, since a corner shared by three faces could not
        // carry three normals. That makes 24 vertices and 36 indices.
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Any axis at right angles to n will do: X for the top and bottom faces, Y for the
            // rest. The cross product then gives the second direction in the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = vertices.Count;
            var c = n * 0.5f;
            vertices.AddRange(new[] { c - (u * 0.5f) - (v * 0.5f), c - (u * 0.5f) + (v * 0.5f), c + (u * 0.5f) + (v * 0.5f), c + (u * 0.5f) - (v * 0.5f) });
            normals.AddRange(new[] { n, n, n, n });
            // Tests the order 0, 1, 2 by the triangle's cross product, which must point along n to
            // be clockwise from outside in the engine's left-handed frame. For n = +X, u is Y and
            // v is Z, the product is -X, and so the swapped order is used.
            var clockwise = Vector3.Dot(Vector3.Cross(vertices[first + 1] - vertices[first], vertices[first + 2] - vertices[first]), n) > 0f;
            triangles.AddRange(clockwise
                ? new[] { first, first + 1, first + 2, first, first + 2, first + 3 }
                : new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
        }
        return new EngineMesh("cube") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>The same picture with raylib alone: one shader, one uploaded mesh, uniforms set by hand, transparent ones pre-sorted.</summary>
    internal sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Shader shader;
        private readonly Raylib_cs.Mesh mesh;
        private readonly Raylib_cs.Material material;
        /// <summary>
        /// Matrices and colours are parallel arrays: index i in both belongs to the same cube, for
        /// the blocks here and for the reflections below.
        /// </summary>
        private readonly Matrix4x4[] opaqueMatrices;
        private readonly Vector4[] opaqueColors;
        private readonly Matrix4x4[] mirrorMatrices;
        private readonly Vector4[] mirrorColors;
        private readonly int colorLoc;
        private readonly Camera3D camera;

        public BareLoop(EngineMesh cube)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.CommonVertex, Shaders.Standard.FragmentSource);
            // Kept because the colour changes with every draw; the light and ambient uniforms are
            // set once here and hold for all frames.
            colorLoc = Raylib.GetShaderLocation(shader, "_BaseColor");
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_LightCount"), 1, ShaderUniformDataType.Int);
            var dir = Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f));
            // raylib's frame is right-handed: the scene's z is negated here, and so is the light's.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_LightDirections"), dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_LightColors"), Vector4.One, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_AmbientColor"), new Vector4(0.2f, 0.2f, 0.2f, 1f), ShaderUniformDataType.Vec4);

            mesh = new Raylib_cs.Mesh(cube.VertexCount, cube.Triangles.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            // These spans look straight into the mesh's native memory, so they must be filled
            // before UploadMesh sends it to the graphics card.
            var vs = mesh.VerticesAs<Vector3>();
            var ns = mesh.NormalsAs<Vector3>();
            var cs = mesh.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < cube.VertexCount; i++)
            {
                vs[i] = new Vector3(cube.Vertices[i].X, cube.Vertices[i].Y, -cube.Vertices[i].Z);
                ns[i] = new Vector3(cube.Normals[i].X, cube.Normals[i].Y, -cube.Normals[i].Z);
                cs[i] = new Raylib_cs.Color(255, 255, 255, 255);
            }
            // Indices are 16 bits wide, which the cube's 24 vertices fit easily; a mesh with more
            // than 65,536 would be cut short by the cast.
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < cube.Triangles.Length; i += 3)
            {
                // Negating z mirrors the winding, so swap to keep raylib's counter-clockwise front faces.
                idx[i] = (ushort)cube.Triangles[i];
                idx[i + 1] = (ushort)cube.Triangles[i + 2];
                idx[i + 2] = (ushort)cube.Triangles[i + 1];
            }
            Raylib.UploadMesh(ref mesh, false);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            camera = new Camera3D(new Vector3(9f, 9f, 12f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

            var count = Side * Side * Side;
            opaqueMatrices = new Matrix4x4[count];
            opaqueColors = new Vector4[count];
            // Distance, matrix and colour travel together so that sorting cannot separate them;
            // they are split into arrays afterwards.
            var mirrors = new List<(float Distance, Matrix4x4 M, Vector4 C)>();
            var k = 0;
            for (var x = 0; x < Side; x++)
            {
                for (var y = 0; y < Side; y++)
                {
                    for (var z = 0; z < Side; z++)
                    {
                        var p = CellPosition(x, y, z);
                        var rp = new Vector3(p.X, p.Y, -p.Z);
                        // System.Numerics keeps the translation in the last row, while raylib
                        // expects it in the last column, hence the transpose.
                        opaqueMatrices[k] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(rp));
                        opaqueColors[k] = CellColor(x, y, z).ToVector4();
                        var mp = new Vector3(rp.X, -rp.Y, rp.Z);
                        // The scale comes first, so the cube flips about its own centre and then
                        // moves to y = -0.55. In the other order the flip would also negate the
                        // move and put it back at 0.55, on top of its block.
                        mirrors.Add((Vector3.DistanceSquared(mp, camera.Position),
                            Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(mp)),
                            CellColor(x, y, z).WithA(0.7f).ToVector4()));
                        k++;
                    }
                }
            }
            // Farthest first, so that nearer reflections blend over those behind them. Sorting
            // once is enough because neither the camera nor the cubes move.
            mirrors.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            mirrorMatrices = mirrors.ConvertAll(m => m.M).ToArray();
            mirrorColors = mirrors.ConvertAll(m => m.C).ToArray();
        }

        /// <summary>
        /// Times whole frames, including the buffer swap in EndDrawing. The culling and depth state
        /// is set within each frame, as the engine draws in the same context between rounds.
        /// </summary>
        public double Run(int frames)
        {
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
                Raylib.BeginMode3D(camera);
                Rlgl.EnableBackfaceCulling();
                // Face 1 is the back and 0 the front in rlgl, so the blocks are drawn with their
                // back faces culled.
                Rlgl.SetCullFace(1);
                for (var i = 0; i < opaqueMatrices.Length; i++)
                {
                    Raylib.SetShaderValue(shader, colorLoc, opaqueColors[i], ShaderUniformDataType.Vec4);
                    Raylib.DrawMesh(mesh, material, opaqueMatrices[i]);
                }
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                // Reflections are still tested against the blocks' depth but write none, so one
                // cannot hide another that should show through it.
                Rlgl.DisableDepthMask();
                // The negative y scale reverses the winding, which makes the outward sides count
                // as front-culled ones would inside out; culling the front faces keeps the sides
                // that face the camera.
                Rlgl.SetCullFace(0);
                for (var i = 0; i < mirrorMatrices.Length; i++)
                {
                    Raylib.SetShaderValue(shader, colorLoc, mirrorColors[i], ShaderUniformDataType.Vec4);
                    Raylib.DrawMesh(mesh, material, mirrorMatrices[i]);
                }
                // Must be on again before the next frame, because clearing the depth buffer also
                // obeys this mask and old depths would otherwise remain.
                Rlgl.EnableDepthMask();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return watch.Elapsed.TotalSeconds;
        }

        /// <summary>
        /// UnloadMesh frees the arrays from the Alloc calls along with the uploaded buffers, so Run
        /// must not be called afterwards.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadMesh(mesh);
            Raylib.UnloadShader(shader);
        }
    }
}
