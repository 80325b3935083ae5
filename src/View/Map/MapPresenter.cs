/*
 * Runs the world map screen between the map logic and the screen controller. Start subscribes to
 * both: a new logic field replaces the map field presenter, loaded level data is passed on to it,
 * entering the map starts the upload and Show, and leaving it starts Hide. Show and Hide mark an
 * effect as playing for their whole length, and OnUpdate steps no logic while any effect plays, so
 * the ball stands still during a transition. A field must have been created before level data
 * arrives.
 */
using Game.Application;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The map screen: owns the map field presenter, plays the screen's showing and hiding effects, uploads the user data
/// on every entry, and drives the map logic every frame, faster while the ball lags behind the camera.
/// </summary>
public sealed class MapPresenter : BaseBehaviour, IUseCasePresenter
{
    public const string ShowEffectKey = "Show";
    public const string HideEffectKey = "Hide";
    public const string FadeInSe = "FadeIn";
    public const string FadeOutSe = "FadeOut";

    /// <summary>How many extra steps a frame may run at most to bring the ball back to the camera.</summary>
    public const int MaxCatchUpSteps = 50;

    private MapFieldPresenter? mapField;
    private IMap? useCase;
    private GameController? controller;
    private Func<Task<bool>> uploadUserData = static () => NetworkStorage.Instance.SaveUserData();

    public Template<MapFieldPresenter>? MapFieldTemplate { get; set; }

    public IFade? Fader { get; set; }

    public float MaxDiffBetweenCameraAndBall { get; set; } = 10f;

    /// <summary>
    /// A destroyed presenter reads as null, so code here goes through this property rather than the
    /// field behind it.
    /// </summary>
    public MapFieldPresenter? MapField => mapField is { IsDestroyed: false } ? mapField : null;

    public IMap UseCase
    {
        get => useCase ??= Game.UseCase.Map.Instance;
        set => useCase = value;
    }

    /// <summary>The screen controller: the one given, else the scene's.</summary>
    public GameController Controller
    {
        // Checked on every read, so a controller destroyed later gives way to the scene's
        // instance.
        get => controller is { IsDestroyed: false } c ? c : GameController.Instance;
        set => controller = value;
    }

    /// <summary>Sends the user data to the remote copy; started, not awaited, on every entry into the map.</summary>
    public Func<Task<bool>> UploadUserData
    {
        get => uploadUserData;
        set => uploadUserData = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Shared through FieldEnvironment rather than owned by this screen, so an effect marked by
    /// another component pauses the map as well.
    /// </summary>
    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public Observable<Unit> OnLogicPaused => EffectParameterContainer.OnEffectPlayBegan.AsUnitObservable();

    public Observable<Unit> OnLogicRestarted => EffectParameterContainer.OnEffectPlayEnded.AsUnitObservable();

    public static bool IsLogicPausing() => EffectParameterContainer.IsAnyEffectPlaying();

    public void SetVisible(bool f) => MapField?.GameObject.SetActive(f);

    public void InitPlayField(IField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        // The old field's object goes first, so that only one map field remains under this
        // presenter.
        if (MapField is { } old)
        {
            GameObject.Destroy(old.GameObject);
        }
        var template = MapFieldTemplate ?? throw new InvalidOperationException("MapPresenter の地図のテンプレートがありません");
        mapField = template.Instantiate(Transform);
        mapField.GameObject.SetActive(true);
        mapField.Init(field, null);
        // Stays hidden after its setup; Show makes it visible once the fade has begun.
        SetVisible(false);
    }

    public void MapLoaded(MapFieldData fieldData)
    {
        // Both checks throw before anything is set up: missing map data is reported first, then a
        // missing field.
        var map = fieldData.Map ?? throw new ArgumentException("地図のデータがありません", nameof(fieldData));
        (MapField ?? throw new InvalidOperationException("地図のフィールドがまだありません")).Setup(map, fieldData.ClearDataList);
    }

    public async Task Show(GameScene gameScene)
    {
        var effects = EffectParameterContainer;
        // Set before the first await, so the logic is already paused when this call returns to its
        // caller.
        effects.MarkAsEffectPlaying(this, ShowEffectKey, true);
        try
        {
            Fader?.FadeIn(effects.FadeInDuration);
            FieldEnvironment.Play(FadeInSe);
            // The fade gets one frame to start before the field appears. If this component is
            // destroyed during a wait, the cancellation leaves the method through the finally
            // block and the controller is not told of the entry.
            await FrameTasks.NextFrame(DestroyCancellationToken);
            SetVisible(true);
            await FrameTasks.Delay(effects.FadeInDuration, cancellationToken: DestroyCancellationToken);
        }
        finally
        {
            // Released in finally because a mark left behind by a cancelled wait would keep the
            // map logic paused.
            effects.MarkAsEffectPlaying(this, ShowEffectKey, false);
        }
        Controller.EnteredGameScene(gameScene);
    }

    public async Task Hide(GameScene nextScene)
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, HideEffectKey, true);
        try
        {
            Fader?.FadeOut(effects.FadeOutDuration);
            // The field stays visible for the whole fade and is switched off only afterwards, with
            // one more frame before the next scene is entered.
            await FrameTasks.Delay(effects.FadeOutDuration, cancellationToken: DestroyCancellationToken);
            FieldEnvironment.Play(FadeOutSe);
            SetVisible(false);
            await FrameTasks.NextFrame(DestroyCancellationToken);
        }
        finally
        {
            effects.MarkAsEffectPlaying(this, HideEffectKey, false);
        }
        // Reached only when the fade ran to its end. No await lies between releasing the mark and
        // this call, so no frame of map logic slips in between.
        Controller.EnterGameSceneWithTransition(nextScene);
    }

    /// <summary>One frame of map logic: nothing while an effect plays, else the ball's steps and the catch-up.</summary>
    public void OnUpdate(float deltaTime)
    {
        // Asked once per frame, before the steps; an effect that begins during one of them takes
        // hold from the next frame.
        if (IsLogicPausing())
        {
            return;
        }
        var steps = EffectParameterContainer.BallSpeedCoefInMap;
        for (var i = 0; i < steps; i++)
        {
            UseCase.Update(deltaTime);
        }
        // The distance is measured again before each extra step, so the loop stops as soon as the
        // ball is close enough. Every step gets the full deltaTime: with a coefficient of 2, a
        // frame runs 2 steps and at most 50 more, 52 in all. The cap keeps a ball that cannot get
        // closer from holding up the frame.
        for (var i = 0; i < MaxCatchUpSteps && IsBallBehindCamera(); i++)
        {
            UseCase.Update(deltaTime);
        }
    }

    protected override void Start()
    {
        base.Start();
        UseCase.OnNewFieldCreated.Subscribe(this, static (field, self) => self.InitPlayField(field)).AddTo(this);
        UseCase.OnMapLevelLoaded.Subscribe(this, static (data, self) => self.MapLoaded(data)).AddTo(this);
        // Hides a field that already exists by now; without one this does nothing.
        SetVisible(false);
        Controller.OnMapSceneEntered.Subscribe(this, static (_, self) => self.Enter()).AddTo(this);
        Controller.OnExitTransition
            .Where(static pair => pair.Previous == GameScene.Map)
            .Subscribe(this, static (pair, self) => self.Hide(pair.Current).Forget())
            .AddTo(this);
    }

    protected override void Update()
    {
        base.Update();
        // The logic advances only while the map is the controller's current scene.
        if (Controller.GameScene == GameScene.Map)
        {
            OnUpdate(Time.DeltaTime);
        }
    }

    private void Enter()
    {
        // Neither task is awaited, so a slow or failed upload does not hold back the fade.
        Upload().Forget();
        Show(GameScene.Map).Forget();
    }

    private async Task Upload()
    {
        try
        {
            // Called inside the try, so a delegate that throws before returning its task is caught
            // too.
            await uploadUserData();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // An upload that cannot be made is tried again on the next entry; the map goes on without it.
            Logger.Warning("user data upload failed: " + e.Message);
        }
    }

    private bool IsBallBehindCamera()
    {
        // Without a field, a ball or a camera there is nothing to compare, and false ends the
        // catch-up loop.
        if (MapField is not { } presenter || presenter.PlayableField?.Ball is not { } ball || presenter.CameraController is not { } camera)
        {
            return false;
        }
        var grid = presenter.FieldGrid;
        var ballAt = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(ball.FieldIndex)).ToVector3();
        // A straight distance between the centre of the ball's cell and the camera's look-at
        // point, so a ball ahead counts as much as one behind. With the default limit of 10, a
        // distance of 12 asks for another step and exactly 10 does not.
        return System.Numerics.Vector3.Distance(ballAt, camera.CurrentLookAt) > MaxDiffBetweenCameraAndBall;
    }
}
