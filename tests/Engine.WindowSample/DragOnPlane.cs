/*
 * Slides its object across the plane y = Height: a raycast in the frame of the press decides
 * whether this object is grabbed, and while the hold lasts each update puts it where the pointer's
 * ray meets the plane.
 */
using System.Numerics;

namespace Zerin.Engine.WindowSample;

/// <summary>Moves its object over a horizontal plane while the pointer that pressed on it is held.</summary>
public sealed class DragOnPlane : Component
{
    private bool wasHeld;
    private bool grabbed;

    public float Height { get; set; }

    protected override void Update()
    {
        var held = Input.PointerHeld;
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (held && !wasHeld)
        {
            grabbed = Physics.Raycast(ray, out var hit) && hit.Collider.GameObject == GameObject;
        }
        else if (!held)
        {
            grabbed = false;
        }
        wasHeld = held;
        if (grabbed && MathF.Abs(ray.Direction.Y) > 1e-6f)
        {
            // Solves origin.Y + t * direction.Y = Height: from y = 5 with direction.Y = -0.5 and
            // Height 0.5, t is 9. A t of zero or less puts the plane behind the ray.
            var t = (Height - ray.Origin.Y) / ray.Direction.Y;
            if (t > 0f)
            {
                Transform.Position = ray.Origin + (ray.Direction * t);
            }
        }
    }
}
