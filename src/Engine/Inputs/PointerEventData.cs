using System.Numerics;
using Zerin.Engine.Collision;
using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Inputs;

/// <summary>What a pointer event carries: where the pointer is, how far it moved since the previous event and whether it is dragging.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels from the lower-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer has moved past the drag threshold since it was pressed; still true in the release that ends a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Scaled game time at the press.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The object that took the press; drags and the release go to it.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The hit under the pointer at this event, if any.</summary>
    public RaycastHit? Hit { get; internal set; }

    /// <summary>The camera whose ray found the pressed object; null for screen overlays.</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>The object under the pointer at this event (a collider's object or an overlay rectangle's).</summary>
    public GameObject? PointerCurrent { get; internal set; }

    internal PointerEventData Copy() => (PointerEventData)MemberwiseClone();
}
