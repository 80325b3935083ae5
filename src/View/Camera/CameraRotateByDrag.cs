using Game.Domain;
using R3;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The background's drag receiver: a drag on the empty background turns the puzzle camera on the puzzle screen and
/// scrolls the map camera on the world map, where a short tap stops the camera's coasting; nothing is taken before the
/// field is loaded or while an effect plays.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class CameraRotateByDrag : BaseBehaviour, IDragAction
{
    /// <summary>The longest press, in seconds, that counts as a tap.</summary>
    public const double TapInterval = 0.2;

    private double? pressTime;

    public PuzzlePresenter? PuzzlePresenter { get; set; }

    /// <summary>The field whose state gates the drag; on the puzzle screen the puzzle presenter's current one when not set.</summary>
    public PlayableFieldPresenter? PlayableFieldPresenter { get; set; }

    public IMapFieldPresenter? MapFieldPresenter { get; set; }

    /// <summary>The screen flow; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    public PuzzleCameraController? PuzzleCameraController { get; set; }

    /// <summary>The map's camera rig; the scene environment's when not set.</summary>
    public MapCameraController? MapCameraController
    {
        get => mapCameraController ?? FindEnvironment()?.MapCameraController;
        set => mapCameraController = value;
    }

    private MapCameraController? mapCameraController;

    /// <summary>Taps on the background, after the press was let go.</summary>
    public Observable<PointerEventData> OnTapped => subjectTapped;

    private readonly Subject<PointerEventData> subjectTapped = new();

    private GameController Flow => Controller ?? GameController.Instance;

    private PuzzleCameraController? PuzzleCamera => PuzzleCameraController ?? FindEnvironment()?.PuzzleCameraController;

    public bool IsPuzzleCamera() => Flow.GameScene == GameScene.Puzzle;

    public bool IsMapCamera() => Flow.GameScene == GameScene.Map && MapFieldPresenter is { EnableCameraOperation: true };

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
    {
        var state = PlayableFieldPresenter is { } field ? field.State() : CurrentState();
        return state is { } s && s != PlayingState.Init && !FieldEnvironment.EffectParameterContainer.IsAnyEffectPlaying();
    }

    public void OnDragging(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsPuzzleCamera())
        {
            PuzzleCamera?.Rotate(data);
        }
        else if (IsMapCamera())
        {
            MapCameraController?.Translate(data);
        }
    }

    public void OnDragEnded(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsPuzzleCamera())
        {
            if (data.Dragging)
            {
                PuzzleCamera?.Rotate(data);
            }
            PuzzleCamera?.AdjustRotate();
            return;
        }
        if (IsMapCamera())
        {
            if (MapCameraController is { } map)
            {
                map.Translate(data);
                map.Adjust();
            }
            MapFieldPresenter!.OnCameraAdjusted();
        }
    }

    public void OnClicked(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsMapCamera())
        {
            MapCameraController?.Fix();
        }
        subjectTapped.OnNext(data);
    }

    protected override void Start()
    {
        base.Start();
        PuzzlePresenter ??= View.PuzzlePresenter.Instance;
        IMapFieldPresenter.OnGenerated.Subscribe(this, static (p, self) => self.MapFieldPresenter ??= p).AddTo(this);
        var trigger = GameObject.GetOrAddComponent<PointerEventTrigger>();
        trigger.OnPointerDown.Subscribe(this, static (_, self) => self.pressTime = Zerin.Engine.Loop.Time.TimeSinceStart).AddTo(this);
        trigger.OnPointerUp.Subscribe(this, static (data, self) =>
        {
            var pressed = self.pressTime;
            self.pressTime = null;
            if (pressed is { } at && !data.Dragging && at >= Zerin.Engine.Loop.Time.TimeSinceStart - TapInterval)
            {
                self.OnClicked(data);
            }
        }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        subjectTapped.Dispose();
        base.OnDestroy();
    }

    // On the map the map's own field gates the drag, on the puzzle screen the level's.
    private PlayingState? CurrentState() =>
        Flow.GameScene == GameScene.Map
            ? (MapFieldPresenter as MapFieldPresenter)?.PlayableField?.State
            : (PuzzlePresenter ?? View.PuzzlePresenter.Instance)?.PlayField?.State();

    private Environment? FindEnvironment() => Scene.FindObjectOfType<Environment>(includeInactive: true);
}
