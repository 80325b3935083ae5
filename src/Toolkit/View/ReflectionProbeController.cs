using System.Numerics;

namespace Zerin.View;

/// <summary>
/// Keeps its object, the viewpoint of a reflection, at the camera's mirror image in a reflecting plane, so a surface
/// shows what the camera would see in it.
/// </summary>
public sealed class ReflectionProbeController : BaseBehaviour
{
    private Camera? targetCamera;
    private Transform? reflectionPlane;
    private Vector3 reflectNormal = Vector3.UnitY;

    /// <summary>The camera reflected; when none is set on the first frame, the main camera.</summary>
    public Camera? TargetCamera
    {
        get => targetCamera;
        set => targetCamera = value;
    }

    public Transform? ReflectionPlane
    {
        get => reflectionPlane;
        set => reflectionPlane = value;
    }

    /// <summary>The plane's normal in the plane's own space.</summary>
    public Vector3 ReflectNormal
    {
        get => reflectNormal;
        set => reflectNormal = value;
    }

    /// <summary>Moves the object to the camera's position mirrored in the plane.</summary>
    public void Place()
    {
        if (targetCamera is null || targetCamera.IsDestroyed || reflectionPlane is null)
        {
            return;
        }
        var camera = targetCamera.Transform.Position;
        var normal = Vector3.Transform(reflectNormal, reflectionPlane.Rotation);
        var v = camera - reflectionPlane.Position;
        var lengthSquared = normal.LengthSquared();
        var inPlane = lengthSquared < 1e-12f ? v : v - (Vector3.Dot(v, normal) / lengthSquared * normal);
        Transform.Position = camera + (2f * (inPlane - v));
    }

    protected override void Start()
    {
        base.Start();
        targetCamera ??= Camera.Main;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Place();
    }
}
