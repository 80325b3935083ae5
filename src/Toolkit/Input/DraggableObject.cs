using System.Numerics;
using R3;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>Turns the pointer events of its object into the begin, step and end of a drag handled by an <see cref="IDragAction"/>.</summary>
public sealed class DraggableObject : BaseBehaviour
{
    private IDragAction? dragAction;
    private Vector2 fingerOffset;
    private bool dragging;
    private PointerEventTrigger? eventTrigger;

    public IDragAction? DragAction
    {
        get => dragAction;
        set => dragAction = value;
    }

    /// <summary>Pixels added to the pointer position by the actions that place the object, so a finger does not hide it.</summary>
    public Vector2 FingerOffset
    {
        get => fingerOffset;
        set => fingerOffset = value;
    }

    public bool Dragging => dragging;

    /// <summary>The pointer-event source of this object, added to it on first use.</summary>
    public PointerEventTrigger EventTrigger => eventTrigger is { IsDestroyed: false } ? eventTrigger : eventTrigger = GameObject.GetOrAddComponent<PointerEventTrigger>();

    public Observable<PointerEventData> OnDragBegan => EventTrigger.OnPointerDown;

    public Observable<PointerEventData> OnDragging => EventTrigger.OnDrag;

    public Observable<PointerEventData> OnDragEnded => EventTrigger.OnPointerUp;

    public void SetDragAction2D() => dragAction = GameObject.GetOrAddComponent<DragActionScreen>();

    public void SetDragActionWorld() => dragAction = GameObject.GetOrAddComponent<DragActionWorld>();

    protected override void Awake()
    {
        base.Awake();
        // The source must be there before the first press, or the pointer finds no handler on this object.
        _ = EventTrigger;
    }

    protected override void Start()
    {
        base.Start();
        OnDragBegan.Subscribe(data => dragging = dragAction?.OnDragBegan(this, data) ?? false).AddTo(this);
        OnDragging.Subscribe(data =>
        {
            if (dragging)
            {
                dragAction?.OnDragging(this, data);
            }
        }).AddTo(this);
        OnDragEnded.Subscribe(data =>
        {
            if (!dragging)
            {
                return;
            }
            dragAction?.OnDragEnded(this, data);
            dragging = false;
        }).AddTo(this);
    }
}
