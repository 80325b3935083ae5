/*
 * Draws one frame from the renderers registered in a scene. Render gathers the lights and splits
 * the enabled renderers into camera-drawn ones and screen overlays; each camera then sets its
 * viewport and matrices, filters by layer and frustum, sorts what is left and draws it, and the
 * overlays follow once in screen space. One RenderContext carries light and GL state through the
 * frame and is reset at the end. The lists and item arrays are reused from frame to frame, so
 * calls on one instance must not overlap. Prepare does the GPU work ahead of a first frame.
 */
using System.Numerics;
using Raylib_cs;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>
/// Draws a scene through raylib: each camera in order (viewport, clear, layer mask), opaque renderers first, then
/// see-through ones back to front, then screen overlays and faders. Allocates nothing per frame once warmed up.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    // Cached once: sorting through an IComparer would wrap its Compare in a new delegate on every call.
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;

    private readonly RenderContext context = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<Renderer> sceneRenderers = new();
    private readonly List<Renderer> overlays = new();
    private readonly List<Renderer> preparing = new();
    /// <summary>
    /// These three arrays only ever grow; a separate count tells how much of each is in use.
    /// </summary>
    private DrawItem[] opaque = new DrawItem[64];
    private DrawItem[] transparent = new DrawItem[64];
    private DrawItem[] overlayItems = new DrawItem[16];

    /// <summary>Renderers drawn in the last frame, for tests and diagnostics.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Renderers that a camera of the last frame skipped because their box lay outside its view, counted once a camera.</summary>
    public int LastCulledCount { get; private set; }

    public void Render(Scene scene, IReadOnlyList<Camera> cameras)
    {
        if (!GraphicsDevice.IsAvailable)
        {
            return;
        }
        FrameRecording.BeginFrame();
        LastDrawCount = 0;
        LastCulledCount = 0;
        lights.Clear();
        scene.FindObjectsOfType(lights);
        context.SetLights(lights);
        Collect(scene);
        for (var i = 0; i < cameras.Count; i++)
        {
            DrawCamera(cameras[i]);
        }
        DrawOverlays();
        // The overlay pass leaves depth writes and culling off; this puts them back for the
        // caller.
        context.ResetState();
    }

    /// <summary>
    /// Makes the GPU side of every renderer in the scene, hidden ones too (meshes, shader programs, textures, fonts),
    /// so that a screen's first frame draws as fast as its next; what is there already costs nothing again.
    /// </summary>
    public void Prepare(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!GraphicsDevice.IsAvailable)
        {
            return;
        }
        preparing.Clear();
        scene.FindObjectsOfType(preparing, includeInactive: true);
        for (var i = 0; i < preparing.Count; i++)
        {
            if (!preparing[i].IsDestroyed)
            {
                preparing[i].Prepare();
            }
        }
        // Cleared at the end as well, so the list does not keep the scene's objects alive between
        // calls.
        preparing.Clear();
    }

    /// <summary>
    /// Copies the registry into lists of its own, so a renderer that is disabled during a draw,
    /// which swaps registry entries, does not disturb the drawing loops.
    /// </summary>
    private void Collect(Scene scene)
    {
        sceneRenderers.Clear();
        overlays.Clear();
        var all = Renderer.RegisteredIn(scene);
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled)
            {
                continue;
            }
            (r.IsScreenOverlay ? overlays : sceneRenderers).Add(r);
        }
    }

    private void DrawCamera(Camera camera)
    {
        var rect = camera.PixelRect;
        var x = (int)MathF.Round(rect.X);
        var y = (int)MathF.Round(rect.Y);
        // A size that rounds to 0 is raised to 1, so the viewport is never empty.
        var w = Math.Max(1, (int)MathF.Round(rect.Width));
        var h = Math.Max(1, (int)MathF.Round(rect.Height));
        // Vertices still batched belong to the previous viewport and matrices, so they go out
        // before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Add(static () => Rlgl.DrawRenderBatchActive());
            FrameRecording.Viewport(x, y, w, h);
        }
        Clear(camera, x, y, w, h);

        // OrthographicSize is half the view's height: size 5 with aspect 1.6 spans -8 to 8 across
        // and -5 to 5 up. FieldOfView is in degrees, while raylib takes radians.
        var projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * camera.Aspect, camera.OrthographicSize * camera.Aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClip, camera.FarClip)
            : Raymath.MatrixPerspective(camera.FieldOfView * Rotations.Deg2Rad, camera.Aspect, camera.NearClip, camera.FarClip);
        // With row vectors the right-hand factor acts last, so z is flipped after the scene's view
        // transform, giving a view space that looks down -z.
        var modelView = RaylibConvert.ToRaylib(camera.ViewMatrix * RaylibConvert.FlipZ);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthTest();
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Projection(projection);
            FrameRecording.ModelView(modelView);
            FrameRecording.Add(static () => Rlgl.EnableDepthTest());
        }

        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Has to follow Clear, which turns on depth writes without telling the context.
        context.BeginPass(camera, position);
        var mask = camera.CullingMask;
        // Each camera by its own view: a mirror's or an inset's camera sees other things than the main one.
        var frustum = camera.Frustum;
        var opaqueCount = 0;
        var transparentCount = 0;
        for (var i = 0; i < sceneRenderers.Count; i++)
        {
            var r = sceneRenderers[i];
            if (!mask.Contains(r.GameObject.Layer))
            {
                continue;
            }
            if (!r.IsWithin(frustum))
            {
                LastCulledCount++;
                continue;
            }
            var center = r is MeshRenderer m ? m.SortCenter : r.Transform.Position;
            // Distance along the view direction, not in a straight line: a centre 10 ahead and 3
            // aside has depth 10, and one behind the camera is negative.
            var depth = Vector3.Dot(center - position, forward);
            // Equal for renderers sharing a shader, which is all the grouping needs; which key
            // comes first carries no meaning.
            var shaderKey = r.SharedMaterial?.Shader.GetHashCode() ?? 0;
            var item = new DrawItem(r, r.RenderQueue, depth, shaderKey, i);
            if (r.IsTransparent)
            {
                Add(ref transparent, ref transparentCount, item);
            }
            else
            {
                Add(ref opaque, ref opaqueCount, item);
            }
        }
        opaque.AsSpan(0, opaqueCount).Sort(OpaqueOrder);
        transparent.AsSpan(0, transparentCount).Sort(TransparentOrder);
        Draw(opaque, opaqueCount);
        Draw(transparent, transparentCount);
        Rlgl.DrawRenderBatchActive();
        FrameRecording.Add(static () => Rlgl.DrawRenderBatchActive());
        // Drop the renderer references so destroyed objects are not kept alive by the arrays.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
    }

    private void DrawOverlays()
    {
        var count = 0;
        for (var i = 0; i < overlays.Count; i++)
        {
            // The item's fields are reused: OverlayLayer serves as the queue and SortingOrder as
            // the shader key, so OpaqueOrder sorts by layer, then sorting order, then list
            // position.
            Add(ref overlayItems, ref count, new DrawItem(overlays[i], overlays[i].OverlayLayer, 0f, overlays[i].SortingOrder, i));
        }
        // One unit is one screen pixel, with the origin at the lower left and y up.
        var ortho = Raymath.MatrixOrtho(0, Screen.Width, 0, Screen.Height, -1, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
        Rlgl.SetMatrixProjection(ortho);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Add(static () => Rlgl.DrawRenderBatchActive());
            FrameRecording.Viewport(0, 0, Screen.Width, Screen.Height);
            FrameRecording.Projection(ortho);
            FrameRecording.ModelView(Matrix4x4.Identity);
        }
        // Overlays find a null camera in the context. The new pass also drops the cached state
        // before BeginBatch sets its own.
        context.BeginPass(null, Vector3.Zero);
        context.BeginBatch(depthTest: false);
        if (count > 0)
        {
            overlayItems.AsSpan(0, count).Sort(OpaqueOrder);
            for (var i = 0; i < count; i++)
            {
                overlayItems[i].Renderer.Draw(context);
                LastDrawCount++;
            }
            Array.Clear(overlayItems, 0, count);
        }
        RenderContext.EndBatch();
    }

    private void Draw(DrawItem[] items, int count)
    {
        for (var i = 0; i < count; i++)
        {
            try
            {
                // Lights follow each renderer's layer; neighbours with the same light set cause no
                // new uniforms.
                context.UseLightsOf(items[i].Renderer.GameObject.Layer);
                items[i].Renderer.Draw(context);
                LastDrawCount++;
            }
            catch (Exception e)
            {
                // One broken renderer (a bad mesh, a shader that failed) must not blank the frame.
                EngineLog.Report(e);
            }
        }
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearMode == CameraClearMode.Nothing)
        {
            return;
        }
        // glClear ignores the viewport but obeys the scissor box, so the box limits clearing to
        // this camera's part of the screen.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // glClear leaves depth untouched while depth writes are off, as a see-through draw of the
        // previous camera may have left them.
        Rlgl.EnableDepthMask();
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Add(static () => Rlgl.EnableScissorTest());
            FrameRecording.Scissor(x, y, w, h);
            FrameRecording.Add(static () => Rlgl.EnableDepthMask());
        }
        if (camera.ClearMode == CameraClearMode.SolidColor)
        {
            var c = camera.BackgroundColor;
            NativeGl.ClearColor(c.R, c.G, c.B, c.A);
            NativeGl.Clear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit);
            if (FrameRecording.IsRecording)
            {
                FrameRecording.ClearColor(c.R, c.G, c.B, c.A);
                FrameRecording.Clear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit);
            }
        }
        else
        {
            // Colour stays and depth goes, so this camera's objects land on top of the earlier
            // picture.
            NativeGl.Clear(NativeGl.DepthBufferBit);
            if (FrameRecording.IsRecording)
            {
                FrameRecording.Clear(NativeGl.DepthBufferBit);
            }
        }
        Rlgl.DisableScissorTest();
        FrameRecording.Add(static () => Rlgl.DisableScissorTest());
    }

    /// <summary>
    /// Doubles the array when full (64, 128, 256). It is taken by ref because Resize puts a new
    /// array in its place, and the field must follow.
    /// </summary>
    private static void Add(ref DrawItem[] items, ref int count, DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = item;
    }

    /// <summary>
    /// Order is the index in the collected list. It differs for each item of a sort, so no two
    /// compare equal and the unstable Span sort still gives one fixed order.
    /// </summary>
    private readonly record struct DrawItem(Renderer Renderer, int Queue, float Depth, int ShaderKey, int Order);

    /// <summary>Queue, then shader (fewer program switches), then the order of creation.</summary>
    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }
        c = a.ShaderKey.CompareTo(b.ShaderKey);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    /// <summary>Queue, then farthest first, then sorting order, then the order of creation.</summary>
    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }
        // The operands are swapped for a descending order: of depths 10 and 4, 10 comes first, so
        // nearer surfaces blend over farther ones.
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0)
        {
            return c;
        }
        c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
