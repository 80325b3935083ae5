/*
 * Republishes the pointer events sent to one object as R3 streams. A handler call from the router
 * pushes its data into the matching subject, which passes it on to the current subscribers before
 * the call returns. Since the class implements all the handler interfaces, an enabled trigger
 * alone makes its object take presses, even when nothing is subscribed. The streams live as long
 * as the component and end in OnDestroy.
 */
using R3;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Inputs;

/// <summary>The pointer events of one object as streams, for code that subscribes rather than implements the handlers.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class PointerEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    internal override bool HasFrameCallbacks => false;

    /// <summary>
    /// One subject per event kind, so a subscriber to clicks is not woken by drags; a push without
    /// subscribers does nothing.
    /// </summary>
    private readonly Subject<PointerEventData> subjectPointerDown = new();
    private readonly Subject<PointerEventData> subjectPointerUp = new();
    private readonly Subject<PointerEventData> subjectBeginDrag = new();
    private readonly Subject<PointerEventData> subjectDrag = new();
    private readonly Subject<PointerEventData> subjectEndDrag = new();
    private readonly Subject<PointerEventData> subjectPointerClick = new();

    /// <summary>
    /// Handed out as Observable, so callers can subscribe but are not offered OnNext.
    /// </summary>
    public Observable<PointerEventData> OnPointerDown => subjectPointerDown;

    public Observable<PointerEventData> OnPointerUp => subjectPointerUp;

    public Observable<PointerEventData> OnBeginDrag => subjectBeginDrag;

    public Observable<PointerEventData> OnDrag => subjectDrag;

    public Observable<PointerEventData> OnEndDrag => subjectEndDrag;

    public Observable<PointerEventData> OnPointerClick => subjectPointerClick;

    /// <summary>
    /// Implemented explicitly because the stream property already uses the name OnPointerDown, and
    /// a class cannot have a property and a method of the same name.
    /// </summary>
    void IPointerDownHandler.OnPointerDown(PointerEventData data) => subjectPointerDown.OnNext(data);

    void IPointerUpHandler.OnPointerUp(PointerEventData data) => subjectPointerUp.OnNext(data);

    void IBeginDragHandler.OnBeginDrag(PointerEventData data) => subjectBeginDrag.OnNext(data);

    void IDragHandler.OnDrag(PointerEventData data) => subjectDrag.OnNext(data);

    void IEndDragHandler.OnEndDrag(PointerEventData data) => subjectEndDrag.OnNext(data);

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => subjectPointerClick.OnNext(data);

    /// <summary>
    /// Disposing a subject completes its subscribers, so their subscriptions end with the object.
    /// </summary>
    protected override void OnDestroy()
    {
        subjectPointerDown.Dispose();
        subjectPointerUp.Dispose();
        subjectBeginDrag.Dispose();
        subjectDrag.Dispose();
        subjectEndDrag.Dispose();
        subjectPointerClick.Dispose();
    }
}
