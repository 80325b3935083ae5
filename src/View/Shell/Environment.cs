/*
 * Keeps the camera rig and light of the current screen on and those of the other screens off, and
 * gives the views one place to reach the sound players. Start subscribes to the GameController,
 * whose screen stream replays the current screen at once, so ChangeCamera and ChangeLight run on
 * subscription and again after each committed change. Instance caches the component in a static
 * field and searches the active scene again once that cache is stale.
 */
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>Follows the current screen with its camera and light, and hands the views their sound players.</summary>
public sealed class Environment : BaseBehaviour
{
    private static Environment? instance;

    public static Environment Instance
    {
        get
        {
            // The cache is stale when it was never set, when its component is destroyed, or when
            // that component belongs to a scene that is not the active one. The search includes
            // inactive objects and ends in an exception if nothing is found.
            if (instance is null || instance.IsDestroyed || instance.Scene != Scene.Active)
            {
                instance = Scene.Active?.FindObjectOfType<Environment>(includeInactive: true)
                    ?? throw new InvalidOperationException("The scene has no Environment.");
            }
            return instance;
        }
    }

    public PuzzleCameraController? PuzzleCameraController { get; set; }

    public MapCameraController? MapCameraController { get; set; }

    public TitleCameraController? TitleCameraController { get; set; }

    /// <summary>Moves the object that follows the active camera (the screen fader's cover).</summary>
    public PositionConstraint? PositionConstraint { get; set; }

    public RotationConstraint? RotationConstraint { get; set; }

    public DirectionalLight? PuzzleLight { get; set; }

    public DirectionalLight? MapLight { get; set; }

    public DirectionalLight? TitleLight { get; set; }

    public IBgmPlayer BgmPlayer { get; set; } = null!;

    public ISePlayer SePlayer { get; set; } = null!;

    /// <summary>The controller whose screens this follows; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    /// <summary>The camera of the enabled rig: puzzle, then map, then title; else the engine's current camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (PuzzleCameraController is { Enabled: true, TargetCamera: { } puzzle })
            {
                return puzzle;
            }
            if (MapCameraController is { Enabled: true, TargetCamera: { } map })
            {
                return map;
            }
            if (TitleCameraController is { Enabled: true, TargetCamera: { } title })
            {
                return title;
            }
            // Reached on the launch screen, for which ChangeCamera turns all three rigs off.
            return Camera.Main;
        }
    }

    public void ChangeCamera(GameScene scene)
    {
        // The rigs must be switched before MainCamera is read, since it picks by their Enabled
        // state; read earlier, it would tie the constraints to the camera of the screen being
        // left.
        PuzzleCameraController?.SetEnable(scene == GameScene.Puzzle);
        MapCameraController?.SetEnable(scene == GameScene.Map);
        TitleCameraController?.SetEnable(scene == GameScene.Title);
        var main = MainCamera;
        if (main is null)
        {
            // Without a camera the constraints keep the sources they already had.
            return;
        }
        PositionConstraint?.SetSources(new ConstraintSource(main.Transform, 1f));
        RotationConstraint?.SetSources(new ConstraintSource(main.Transform, 1f));
    }

    public void ChangeLight(GameScene scene)
    {
        SetLight(PuzzleLight, scene == GameScene.Puzzle);
        SetLight(MapLight, scene == GameScene.Map);
        SetLight(TitleLight, scene == GameScene.Title);
    }

    protected override void Awake()
    {
        // The first to wake wins; a second Environment does not replace it.
        instance ??= this;
    }

    protected override void Start()
    {
        Scene.OnUnloaded.Subscribe(_ => instance = null).AddTo(this);
        var controller = Controller ?? GameController.Instance;
        controller.OnGameSceneChanged.Subscribe(scene =>
        {
            ChangeCamera(scene);
            ChangeLight(scene);
        }).AddTo(this);
        // Subscribed after the camera switch, so on a change to the title the rig is switched on
        // before it is adjusted.
        controller.OnTitleSceneEntered.Subscribe(_ => TitleCameraController?.Adjust()).AddTo(this);
        // A field rebuilt by an undo keeps the camera where the player turned it.
        PlayableFieldPresenter.OnGenerated.Where(static p => !p.ShowsAtRest).Subscribe(_ => PuzzleCameraController?.ResetTransform()).AddTo(this);
    }

    protected override void OnDestroy()
    {
        // Only the cached component clears the cache, so destroying a duplicate leaves the live
        // one in place.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void SetLight(DirectionalLight? light, bool on)
    {
        if (light is not null)
        {
            light.Enabled = on;
        }
    }
}
