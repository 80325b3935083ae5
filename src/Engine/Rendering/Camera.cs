using System.Numerics;
using Zerin.Engine.Collision;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's transform along local +z: the projection, the layers it shows, the part
/// of the screen it covers and its clear colour, with the conversions between world and screen positions.
/// Screen positions are pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    internal override bool HasFrameCallbacks => false;

    private float fieldOfView = 60f;

    /// <summary>The camera marked main, else the first active one by depth; null when none is active.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = Scene.Active;
            if (scene is null)
            {
                return null;
            }
            Camera? first = null;
            var cameras = scene.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c.IsMain)
                {
                    return c;
                }
                if (first is null || c.Depth < first.Depth)
                {
                    first = c;
                }
            }
            return first;
        }
    }

    public bool IsMain { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (value <= 0f || value >= 180f)
            {
                throw new ArgumentException("The field of view must lie between 0 and 180 degrees.", nameof(value));
            }
            fieldOfView = value;
        }
    }

    /// <summary>Half the height of the view in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The part of the screen the camera draws to, in fractions of the screen from the lower-left corner.</summary>
    public RectF Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public RectF PixelRect => new(Viewport.X * Screen.Width, Viewport.Y * Screen.Height, Viewport.Width * Screen.Width, Viewport.Height * Screen.Height);

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height <= 0f ? 1f : rect.Width / rect.Height;
        }
    }

    /// <summary>Left-handed view matrix (row vectors): world points to the camera's frame, +z in front.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Left-handed projection matrix (row vectors) with depth from 0 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (Orthographic)
            {
                return Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip);
            }
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Rotations.Deg2Rad, Aspect, NearClip, FarClip);
        }
    }

    /// <summary>What the camera sees now, for skipping what lies outside it.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix);

    /// <summary>Whether the renderer is on a layer the camera shows and its box reaches into the camera's view.</summary>
    public bool CanSee(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return CullingMask.Contains(renderer.GameObject.Layer) && renderer.IsWithin(Frustum);
    }

    /// <summary>Screen pixels (x, y) of a world point; z is its distance in front of the camera along its view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        var rect = PixelRect;
        return new Vector3(rect.X + (viewport.X * rect.Width), rect.Y + (viewport.Y * rect.Height), viewport.Z);
    }

    /// <summary>Fractions (0 to 1) of the camera's viewport, with z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        GetHalfExtents(local.Z, out var halfWidth, out var halfHeight);
        if (halfWidth == 0f || halfHeight == 0f)
        {
            return new Vector3(0.5f, 0.5f, local.Z);
        }
        return new Vector3(0.5f + (local.X / halfWidth * 0.5f), 0.5f + (local.Y / halfHeight * 0.5f), local.Z);
    }

    /// <summary>How many screen pixels one world unit across the view covers at <paramref name="worldPoint"/>'s distance.</summary>
    public float PixelsPerUnitAt(Vector3 worldPoint)
    {
        var depth = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation)).Z;
        GetHalfExtents(depth, out _, out var halfHeight);
        return halfHeight <= 0f ? 0f : PixelRect.Height / (2f * halfHeight);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var rect = PixelRect;
        var vx = rect.Width == 0f ? 0.5f : (screenPoint.X - rect.X) / rect.Width;
        var vy = rect.Height == 0f ? 0.5f : (screenPoint.Y - rect.Y) / rect.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screenPoint.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        GetHalfExtents(viewportPoint.Z, out var halfWidth, out var halfHeight);
        var local = new Vector3((viewportPoint.X - 0.5f) * 2f * halfWidth, (viewportPoint.Y - 0.5f) * 2f * halfHeight, viewportPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through screen pixels (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var near = ScreenToWorldPoint(new Vector3(screenPoint, NearClip));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }
        var further = ScreenToWorldPoint(new Vector3(screenPoint, NearClip + 1f));
        return new Ray(near, further - near);
    }

    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var near = ViewportToWorldPoint(new Vector3(viewportPoint, NearClip));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }
        var further = ViewportToWorldPoint(new Vector3(viewportPoint, NearClip + 1f));
        return new Ray(near, further - near);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => PixelRect.Contains(screenPoint);

    private void GetHalfExtents(float depth, out float halfWidth, out float halfHeight)
    {
        halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        halfWidth = halfHeight * Aspect;
    }
}
