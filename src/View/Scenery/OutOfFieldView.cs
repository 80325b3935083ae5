using System.Numerics;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Animates the scenery around the puzzle field: an idle shimmer while the level is played, a light burst when it is
/// cleared, and a dark spread from where the ball was lost.
/// </summary>
public sealed class OutOfFieldView : OutOfFieldViewBase
{
    public const string NoPlayableFieldMessage = "no playable field";

    public static readonly int RandomId = Shader.PropertyToID("Vector1_5A8EDD0A");
    public static readonly int ProgressId = Shader.PropertyToID("Vector1_D2F5D7BE");
    public static readonly int CenterId = Shader.PropertyToID("Vector2_91D83E00");

    private bool started;
    private IPlayableField? playableField;
    private Tween clearTween;
    private Tween missTween;

    /// <summary>The field whose scenery this is; the field presenter above this object when not set.</summary>
    public IFieldPresenter? FieldPresenter { get; set; }

    public Renderer? NormalRenderer { get; set; }

    public Color IdleColor { get; set; } = Color.FromBytes(13, 76, 132);

    public Color IdleBaseColor { get; set; } = Color.FromBytes(19, 19, 19);

    public Renderer? ClearRenderer { get; set; }

    public float ClearDuration { get; set; } = 0.5f;

    public Color ClearColor { get; set; } = Color.White;

    public Color ClearBaseColor { get; set; } = Color.White;

    public Renderer? MissRenderer { get; set; }

    public float MissDuration { get; set; } = 0.5f;

    public float ProgressInWorld { get; set; } = 30f;

    public float ProgressInScreen { get; set; } = 30f;

    public float OutFieldCycle => FieldEnvironment.EffectParameterContainer.OutFieldCycle;

    public override float OutFieldUpdateInterval => FieldEnvironment.EffectParameterContainer.OutFieldUpdateInterval;

    public IField? Field => FieldPresenter is { } presenter ? presenter.Domain : null;

    public IPlayableField? PlayableField => playableField;

    public Material? NormalMaterial => NormalRenderer?.SharedMaterial;

    public Material? ClearMaterial => ClearRenderer?.SharedMaterial;

    public Material? MissMaterial => MissRenderer?.SharedMaterial;

    protected override float TimeCycle => OutFieldCycle;

    protected override Material? TimedMaterial => NormalMaterial;

    /// <summary>Switches between the two set-ups: the lighter one keeps the plain backdrop instead of the idle ground.</summary>
    public override void SetLightweightMode(bool light)
    {
        if (light == LightweightMode)
        {
            return;
        }
        LightweightMode = light;
        NormalRenderer?.GameObject.SetActive(!light && started);
        if (!light && started)
        {
            ResetMaterial();
        }
    }

    public void SetAsPuzzleStart()
    {
        if (!LightweightMode)
        {
            NormalRenderer?.GameObject.SetActive(true);
        }
        SharedOutFieldMaterial?.SetFloat(RandomId, 4f);
        SharedOutFieldMaterial?.SetColor(LightColorId, IdleColor);
        SharedOutFieldMaterial?.SetColor(DarkColorId, IdleBaseColor);
        MissRenderer?.GameObject.SetActive(false);
        ResetMaterial();
    }

    public void ResetMaterial()
    {
        if (!LightweightMode)
        {
            ResetSpread(NormalMaterial);
            ResetSpread(MissMaterial);
            ResetSpread(SharedOutFieldMaterial);
        }
        IdleEffect();
    }

    public void IdleEffect()
    {
        if (LightweightMode)
        {
            return;
        }
        // Runs every frame of play, so no array of the two materials is made here.
        SetIdle(NormalMaterial);
        SetIdle(SharedOutFieldMaterial);
    }

    private void SetIdle(Material? material)
    {
        material?.SetFloat(RandomId, 4f);
        material?.SetColor(LightColorId, IdleColor);
        material?.SetColor(DarkColorId, IdleBaseColor);
    }

    /// <summary>The clear's light burst, spreading from the goal over the floor and, screen-wide, over everything.</summary>
    public void ClearEffect()
    {
        ClearRenderer?.GameObject.SetActive(true);
        var clear = ClearMaterial;
        var shared = SharedOutFieldMaterial;
        clear?.SetFloat(RandomId, 1f);
        shared?.SetFloat(RandomId, 1f);
        var goal = GoalCentre();
        clear?.SetVector(CenterId, goal);
        shared?.SetVector(CenterId, goal);
        shared?.SetColor(LightColorId, ClearColor);
        if (clear is null && shared is null)
        {
            return;
        }
        clear?.SetColor(LightColorId, ClearColor);
        clear?.SetColor(DarkColorId, ClearBaseColor);
        clear?.SetFloat(ProgressId, -1f);
        Kill(ref clearTween);
        // The shared material's time rests from the clear on, so the burst may drive it.
        clearTween = Tween.Value(0.2f, 0.7f, ClearDuration, v =>
        {
            clear?.SetFloat(TimeId, v);
            shared?.SetFloat(TimeId, v);
        }).SetLink(this);
    }

    public void MissEffect(Vector3 position, bool byEnemy = false)
    {
        MissRenderer?.GameObject.SetActive(true);
        var miss = MissMaterial;
        var shared = SharedOutFieldMaterial;
        miss?.SetColor(DarkColorId, Color.Clear);
        var centre = new Vector4(position.X, position.Z, 0f, 0f);
        miss?.SetVector(CenterId, centre);
        shared?.SetVector(CenterId, centre);
        miss?.SetFloat(ProgressId, -0.1f);
        shared?.SetFloat(ProgressId, -0.1f);
        Kill(ref missTween);
        missTween = Tween.Value(0f, 1f, MissDuration, v =>
        {
            miss?.SetFloat(ProgressId, ProgressInWorld * v);
            shared?.SetFloat(ProgressId, ProgressInScreen * v);
        }).SetLink(this);
    }

    /// <summary>Where the goal block stands in the world's plane (x, z), where the burst starts; the origin without one.</summary>
    private Vector4 GoalCentre()
    {
        if (FieldPresenter is not { } presenter)
        {
            return Vector4.Zero;
        }
        foreach (var block in presenter.GetBlocksWhere(static b => b.Type == BlockType.Goal))
        {
            var at = block.ViewObject.Transform.Position;
            return new Vector4(at.X, at.Z, 0f, 0f);
        }
        return Vector4.Zero;
    }

    protected override void Start()
    {
        base.Start();
        FieldPresenter ??= GameObject.GetComponentInParent<IFieldPresenter>();
        playableField = Field?.AsPlayableField;
        if (playableField is not { } field)
        {
            Logger.Warning(NoPlayableFieldMessage);
            return;
        }
        FollowGraphicSetting();
        field.OnGameStarted.Subscribe(this, static (_, self) => self.SetAsPuzzleStart()).AddTo(this);
        field.OnGameClear.Subscribe(this, static (_, self) => self.ClearEffect()).AddTo(this);
        BallPresenter.OnBallDropped.Subscribe(this, static (drop, self) => self.MissEffect(drop.Position)).AddTo(this);
        started = true;
        SetAsPuzzleStart();
    }

    protected override void Update()
    {
        base.Update();
        if (!started)
        {
            return;
        }
        AddFrameTime();
        // The shimmer runs while the level is played and rests from a clear or a game over until the next start.
        if (playableField?.State == PlayingState.Playing)
        {
            IdleEffect();
            UpdateOutOfField();
        }
    }

    protected override void OnDestroy()
    {
        // The materials are shared with the assets, so what this view wrote must not outlive it.
        if (started)
        {
            ResetMaterial();
        }
        base.OnDestroy();
    }

    private static void ResetSpread(Material? material)
    {
        material?.SetFloat(TimeId, 0f);
        material?.SetVector(CenterId, Vector4.Zero);
        material?.SetFloat(ProgressId, -1f);
    }

    private static void Kill(ref Tween tween)
    {
        if (tween.IsActive)
        {
            tween.Kill();
        }
    }
}
