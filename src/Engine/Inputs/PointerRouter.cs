/*
 * Follows a single pointer from press to release and sends the resulting events to one object.
 * Process runs once per frame: Press hit-tests and picks the target, Move turns travel into drag
 * events, and Release ends the gesture with an Up followed by EndDrag or Click. The open gesture
 * lives in the press data, the dragging flag and the last event position, which these steps share.
 * Handlers receive copies of the data, so later updates do not alter what they keep.
 */
using System.Numerics;
using Zerin.Engine.Collision;
using Zerin.Engine.Loop;
using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;
using Zerin.Engine.UI;

namespace Zerin.Engine.Inputs;

/// <summary>
/// Turns the pointer's state into pointer-down, drag and pointer-up events. A press goes to the object hit first:
/// screen-overlay rectangles (highest canvas, topmost rectangle) before scene colliders (highest camera, nearest hit);
/// the object's nearest ancestor with a pointer handler takes it, and its drags and release go to that object.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>
    /// Scratch list for HitOverlay, reused between hit tests and emptied after each so that it
    /// holds no canvases.
    /// </summary>
    private readonly List<ScreenCanvas> canvases = new();
    /// <summary>
    /// Non-null only while a press that found a handler is open; a press on empty space leaves it
    /// null, so its moves and release are ignored.
    /// </summary>
    private PointerEventData? press;
    /// <summary>
    /// Base for the next Delta. It stays put while movement is below the threshold, and Reset
    /// leaves it alone because Release still needs it.
    /// </summary>
    private Vector2 lastEventPosition;
    private bool dragging;

    /// <summary>Pixels the pointer must travel from the press before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer event reaches any object.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsPressed => press is not null;

    public bool IsDragging => dragging;

    /// <summary>
    /// The object whose component handles the press, which may be an ancestor of the object
    /// actually hit.
    /// </summary>
    public GameObject? PressedObject => press?.PointerPress;

    /// <summary>The object that a press at this screen position would hit, before any handler lookup.</summary>
    public bool HitTest(Scene scene, IReadOnlyList<Camera> cameras, Vector2 screenPosition, out GameObject? hitObject, out RaycastHit? hit, out Camera? camera)
    {
        hit = null;
        camera = null;
        hitObject = HitOverlay(scene, screenPosition);
        if (hitObject is not null)
        {
            return true;
        }
        // Walked from the end because the highest camera comes last in the list; the first camera
        // with a hit wins, even if a lower one sees something nearer.
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            if (!c.ContainsScreenPoint(screenPosition))
            {
                continue;
            }
            var ray = c.ScreenPointToRay(screenPosition);
            if (Physics.Raycast(scene, ray, c.FarClip, c.CullingMask, out var found))
            {
                hit = found;
                camera = c;
                hitObject = found.GameObject;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Press and release are tested separately, so a tap that starts and ends within one frame
    /// still gives both Down and Up.
    /// </summary>
    internal void Process(InputState input, Scene scene, IReadOnlyList<Camera> cameras)
    {
        // Disabling in the middle of a gesture drops it, with no Up or EndDrag sent.
        if (!Enabled)
        {
            Reset();
            return;
        }
        var position = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            Press(scene, cameras, position);
        }
        else if (input.PointerHeld && press is not null)
        {
            Move(position);
        }
        if (input.PointerReleasedThisFrame && press is not null)
        {
            Release(scene, cameras, position);
        }
    }

    internal void Reset()
    {
        press = null;
        dragging = false;
    }

    private void Press(Scene scene, IReadOnlyList<Camera> cameras, Vector2 position)
    {
        Reset();
        HitTest(scene, cameras, position, out var hitObject, out var hit, out var camera);
        var target = FindHandlerObject(hitObject);
        if (target is null)
        {
            return;
        }
        // Hit and PointerCurrent describe the object under the pointer, while PointerPress is the
        // handler found above it; they differ when a child without handlers is hit.
        press = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            PressTime = Time.TimeSinceStart,
            PointerPress = target,
            Hit = hit,
            PressCamera = camera,
            PointerCurrent = hitObject,
        };
        lastEventPosition = position;
        Send(target, PointerEventKind.Down, press.Copy());
    }

    private void Move(Vector2 position)
    {
        var target = press!.PointerPress!;
        if (target.IsDestroyed)
        {
            Reset();
            return;
        }
        if (position == lastEventPosition)
        {
            return;
        }
        press.Position = position;
        press.Delta = position - lastEventPosition;
        if (!dragging)
        {
            // Measured from the press, not from the last frame, so slow movement adds up. With
            // threshold 10, a press at x=100 moved to 106 sends nothing; at 112 the distance is
            // 12, and BeginDrag and Drag both carry a delta of 12. Moving on to 115 then gives a
            // Drag with delta 3.
            if (Vector2.Distance(position, press.PressPosition) < DragThreshold)
            {
                // Below the threshold the movement is kept for the first drag event's delta.
                return;
            }
            dragging = true;
            press.Dragging = true;
            Send(target, PointerEventKind.BeginDrag, press.Copy());
        }
        lastEventPosition = position;
        Send(target, PointerEventKind.Drag, press.Copy());
    }

    private void Release(Scene scene, IReadOnlyList<Camera> cameras, Vector2 position)
    {
        var data = press!;
        var target = data.PointerPress!;
        var wasDragging = dragging;
        // Cleared before any handler runs, so handlers of the release already see IsPressed and
        // IsDragging as false; the locals above keep what is still needed.
        Reset();
        if (target.IsDestroyed)
        {
            return;
        }
        // Hit again at the release position, since the pointer may have left the pressed object;
        // the events still go to the pressed target.
        HitTest(scene, cameras, position, out var hitObject, out var hit, out _);
        data.Position = position;
        data.Delta = position - lastEventPosition;
        data.Hit = hit;
        data.PointerCurrent = hitObject;
        data.Dragging = wasDragging;
        Send(target, PointerEventKind.Up, data.Copy());
        // A gesture ends in EndDrag or Click, never both. Click needs the release to resolve to
        // the same handler object, so pressing one child of a button and releasing over another
        // still counts.
        if (wasDragging)
        {
            Send(target, PointerEventKind.EndDrag, data.Copy());
        }
        else if (FindHandlerObject(hitObject) == target)
        {
            Send(target, PointerEventKind.Click, data.Copy());
        }
    }

    /// <summary>
    /// Climbs from the hit object to the root and returns the first object with an active, enabled
    /// component that implements any pointer handler. Which kind does not matter: an object that
    /// only handles drags also takes the press and hides its ancestors from it.
    /// </summary>
    private static GameObject? FindHandlerObject(GameObject? gameObject)
    {
        for (var t = gameObject?.Transform; t is not null; t = t.Parent)
        {
            var candidate = t.GameObject;
            for (var i = 0; i < candidate.ComponentCount; i++)
            {
                var c = candidate.GetComponentAt(i);
                if (c.IsActiveAndEnabled && c is IPointerDownHandler or IPointerUpHandler or IBeginDragHandler or IDragHandler or IEndDragHandler or IPointerClickHandler)
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Offers the event to the target's components in order, and all that handle this kind receive
    /// the same data object. An exception is reported and the next component still gets its turn.
    /// </summary>
    private static void Send(GameObject target, PointerEventKind kind, PointerEventData data)
    {
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerEventKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerEventKind.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(data);
                        break;
                    case PointerEventKind.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    case PointerEventKind.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(data);
                        break;
                    case PointerEventKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Report(e);
            }
            // A handler may have destroyed the object, so its remaining components are not called.
            if (target.IsDestroyed)
            {
                return;
            }
        }
    }

    private GameObject? HitOverlay(Scene scene, Vector2 position)
    {
        canvases.Clear();
        scene.FindObjectsOfType(canvases);
        if (canvases.Count == 0)
        {
            return null;
        }
        // Highest sort order first; equal orders keep scene order, and the later one is drawn over the earlier.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            // Insertion sort whose <= also moves a later canvas ahead of an earlier one with equal
            // order. Scene order A(0), B(1), C(1) becomes C, B, A, so the canvas drawn on top is
            // tested first.
            while (j >= 0 && canvases[j].SortOrder <= item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var found = TopmostRect(canvases[i].GameObject, position);
            if (found is not null)
            {
                canvases.Clear();
                return found;
            }
        }
        canvases.Clear();
        return null;
    }

    /// <summary>
    /// Searches depth first in reverse drawing order. An inactive object hides its whole subtree,
    /// but a parent whose own rectangle misses the point does not stop its children from being hit.
    /// </summary>
    private static GameObject? TopmostRect(GameObject gameObject, Vector2 position)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }
        // Children are drawn after (over) their parent, later siblings over earlier ones.
        var transform = gameObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var found = TopmostRect(transform.GetChild(i).GameObject, position);
            if (found is not null)
            {
                return found;
            }
        }
        var rect = gameObject.GetComponent<RectLayout>();
        if (rect is not null && rect.RaycastTarget && rect.IsActiveAndEnabled && rect.ScreenRect.Contains(position))
        {
            return gameObject;
        }
        return null;
    }

    private enum PointerEventKind
    {
        Down,
        Up,
        BeginDrag,
        Drag,
        EndDrag,
        Click,
    }
}
