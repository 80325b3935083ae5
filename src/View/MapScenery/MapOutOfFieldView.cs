using System.Numerics;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The ground around the world map: a plane sized to the map field whose animated shader takes the colours of the
/// kind of level the ball heads for, ordinary or with enemies.
/// </summary>
public sealed class MapOutOfFieldView : OutOfFieldViewBase
{
    /// <summary>The map level kind whose levels have enemies.</summary>
    public const int EnemyViewType = 1;

    public static readonly int TimeUniform = TimeId;
    public static readonly int LightColorUniform = LightColorId;
    public static readonly int DarkColorUniform = DarkColorId;
    public static readonly int ClipMinUniform = Shader.PropertyToID("Vector3_631F07D7");
    public static readonly int ClipMaxUniform = Shader.PropertyToID("Vector3_D8B57A99");

    private EffectParameterContainer? effectParameterContainer;
    private IMap? useCase;
    private Tween lightTween;
    private Tween darkTween;

    public Renderer? MainRenderer { get; set; }

    public IFieldGrid? FieldGrid { get; set; }

    public MapFieldPresenter? MapFieldPresenter { get; set; }

    public Vector2 BaseSize { get; set; } = Vector2.One;

    public float OutFieldCycle { get; set; } = 4f;

    public Color IdleColor { get; set; } = new(13f, 76f, 132f, 1f);

    public Color IdleBaseColor { get; set; } = new(19f, 19f, 19f, 1f);

    public Color EnemyColor { get; set; } = new(1f, 0f, 0f, 1f);

    public Color EnemyBaseColor { get; set; } = new(1f, 0f, 0f, 1f);

    public float ChangeDuration { get; set; } = 2f;

    public IMap UseCase
    {
        get => useCase ??= Game.UseCase.Map.Instance;
        set => useCase = value;
    }

    public override float OutFieldUpdateInterval => Effects.OutFieldUpdateInterval;

    public IPlayableField? PlayableField => MapFieldPresenter is { IsDestroyed: false } p ? p.PlayableField : null;

    public GeneratedBall? Ball => PlayableField?.Ball;

    public Material? Material => MainRenderer?.SharedMaterial;

    protected override float TimeCycle => OutFieldCycle;

    protected override Material? TimedMaterial => Material;

    private EffectParameterContainer Effects => effectParameterContainer ??= FieldEnvironment.EffectParameterContainer;

    public void Setup()
    {
        var size = FieldGrid?.FieldSize ?? new Vec2(0, 0);
        if (MainRenderer is { } plane)
        {
            var s = new Vector2((float)(size.x / BaseSize.X) + 3f, (float)(size.y / BaseSize.Y) + 3f);
            plane.Transform.LocalScale = new Vector3(s.X, 1f, s.Y);
        }
        if (!LightweightMode && Material is { } material)
        {
            material.SetColor(LightColorUniform, ToShaderColor(IdleColor));
            material.SetColor(DarkColorUniform, ToShaderColor(IdleBaseColor));
            material.SetVector(ClipMinUniform, new Vector4((float)(-size.x * 0.5), -2f, (float)(-size.y * 0.5), 0f));
            material.SetVector(ClipMaxUniform, new Vector4((float)(size.x * 0.5), 2f, (float)(size.y * 0.5), 0f));
        }
        if (Ball?.BlockHereOnField is { } block)
        {
            ChangeColorByBlock(block);
        }
    }

    /// <summary>
    /// The colour as the shader takes it, channels from 0 to 1: a colour whose red, green or blue is above 1 is read as
    /// bytes, as the idle defaults (13, 76, 132) are written, and divided by 255; alpha is kept within 0 to 1.
    /// </summary>
    public static Color ToShaderColor(Color colour)
    {
        var bytes = colour.R > 1f || colour.G > 1f || colour.B > 1f;
        var k = bytes ? 1f / 255f : 1f;
        return new Color(Math.Clamp(colour.R * k, 0f, 1f), Math.Clamp(colour.G * k, 0f, 1f), Math.Clamp(colour.B * k, 0f, 1f), Math.Clamp(colour.A, 0f, 1f));
    }

    /// <summary>Turns the ground to the colours of the level on <paramref name="targetBlock"/>, if it is a level block.</summary>
    public void ChangeColorByBlock(GeneratedBlock targetBlock)
    {
        ArgumentNullException.ThrowIfNull(targetBlock);
        if (LightweightMode || Material is not { } material)
        {
            return;
        }
        var levelId = (targetBlock.Block as MapLevelBlock)?.LevelId;
        if (levelId is null)
        {
            return;
        }
        var level = UseCase.LoadedData.MapLevels.FirstOrDefault(l => l.LevelId == levelId);
        if (level is null)
        {
            return;
        }
        var enemy = level.ViewType == EnemyViewType;
        KillColourTweens();
        // The material already holds shader colours, so the tween runs between shader colours.
        lightTween = Tween.Value(() => material.GetColor(LightColorUniform), c => material.SetColor(LightColorUniform, c), ToShaderColor(enemy ? EnemyColor : IdleColor), ChangeDuration);
        darkTween = Tween.Value(() => material.GetColor(DarkColorUniform), c => material.SetColor(DarkColorUniform, c), ToShaderColor(enemy ? EnemyBaseColor : IdleBaseColor), ChangeDuration);
    }

    /// <summary>Puts the shared materials back to their idle state for their next user.</summary>
    public void ResetMaterials()
    {
        if (!LightweightMode && Material is { } material)
        {
            ResetMaterial(material);
        }
        if (SharedOutFieldMaterial is { } shared)
        {
            ResetMaterial(shared);
        }
    }

    /// <summary>Switches the ground between its two modes: lighter leaves the material idle, standard sets it up again.</summary>
    public override void SetLightweightMode(bool light)
    {
        if (light == LightweightMode)
        {
            return;
        }
        LightweightMode = light;
        if (!light)
        {
            Setup();
            return;
        }
        KillColourTweens();
        if (Material is { } material)
        {
            ResetMaterial(material);
        }
    }

    protected override void Start()
    {
        base.Start();
        effectParameterContainer = FieldEnvironment.EffectParameterContainer;
        FollowGraphicSetting();
        if (Scene.FindObjectOfType<GameController>(true) is { } controller)
        {
            controller.OnMapSceneEntered.Subscribe(this, static (_, self) => self.Setup()).AddTo(this);
        }
        if (MapFieldPresenter is { } presenter && presenter.PlayableField is { } field)
        {
            var toBall = field.OnBallAdded.Prepend(() => field.Ball!).Where(static b => b is not null);
            presenter.OnBallMoveTo.Select(static m => (GeneratedBlock?)m.Target)
                .Merge(toBall.Select(static b => b.BlockHereOnField))
                .Where(static b => b is not null)
                .Subscribe(this, static (block, self) => self.ChangeColorByBlock(block!))
                .AddTo(this);
        }
    }

    protected override void Update()
    {
        base.Update();
        AddFrameTime();
        UpdateOutOfField();
    }

    protected override void OnDestroy()
    {
        KillColourTweens();
        ResetMaterials();
        base.OnDestroy();
    }

    private void KillColourTweens()
    {
        if (lightTween.IsActive)
        {
            lightTween.Kill();
        }
        if (darkTween.IsActive)
        {
            darkTween.Kill();
        }
    }

    private void ResetMaterial(Material material)
    {
        material.SetFloat(TimeUniform, 0f);
        material.SetColor(LightColorUniform, ToShaderColor(IdleColor));
        material.SetColor(DarkColorUniform, ToShaderColor(IdleBaseColor));
        material.SetVector(ClipMinUniform, Vector4.Zero);
        material.SetVector(ClipMaxUniform, Vector4.Zero);
    }
}
