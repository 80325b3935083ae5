using R3;
using Zerin.Engine;
using Zerin.Engine.Animation;
using Zerin.Engine.Tasks;
using Zerin.View;

namespace Game.View;

/// <summary>A 3D block that works as a button: it pops in and out through its animator and sinks while pressed.</summary>
/// <remarks>
/// The pointer binding is this component's own: a press on the block sinks it, a click taps it, and a block that
/// is hidden or disabled ignores both.
/// </remarks>
public sealed class ButtonBlock : BaseBehaviour, IButton, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string ShownParameter = "Shown";
    public const string PressingParameter = "Pressing";

    public static readonly Color EnabledColor = Color.White;
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f);

    private readonly Subject<Unit> subjectTapped = new();
    private MaterialPropertyBlock? propertyBlock;
    private bool enable = true;

    public Animator Animator { get; set; } = null!;

    public GameObject? RootView { get; set; }

    public MeshRenderer? MeshRenderer { get; set; }

    /// <summary>What grows in, sinks and shrinks away with the button; whatever belongs to the button goes under it.</summary>
    public Transform? Body { get; set; }

    public string TapSeName { get; set; } = "Click";

    /// <summary>Where the tap sound goes; the environment's effect player when not set.</summary>
    public ISePlayer? SePlayer { get; set; }

    /// <summary>Every accepted tap, after the block has counted it.</summary>
    public Observable<Unit> OnTapped => subjectTapped;

    public bool Visible => Animator.GetBool(ShownParameter);

    /// <summary>Accepts taps: enabled and shown.</summary>
    public bool ButtonEnabled => enable && Visible;

    public bool IsPressing => Animator.GetBool(PressingParameter);

    public void Show() => Animator.SetBool(ShownParameter, true);

    public void Hide()
    {
        Animator.SetBool(ShownParameter, false);
        Animator.SetBool(PressingParameter, false);
    }

    public void SetVisible(bool f) => RootView?.SetActive(f);

    public void SetEnable(bool f)
    {
        if (ButtonEnabled == f)
        {
            return;
        }
        var colour = f ? EnabledColor : DisabledColor;
        if (MeshRenderer is not null)
        {
            propertyBlock ??= new MaterialPropertyBlock();
            MeshRenderer.GetPropertyBlock(propertyBlock);
            propertyBlock.SetColor(ButtonBlockShader.BaseColorId, colour);
            propertyBlock.SetColor(ButtonBlockShader.ShadowColorId, colour);
            MeshRenderer.SetPropertyBlock(propertyBlock);
        }
        enable = f;
    }

    /// <summary>The base colour the block is drawn with now.</summary>
    public Color BaseColor => propertyBlock?.GetColor(ButtonBlockShader.BaseColorId) ?? EnabledColor;

    /// <summary>Mixes the block's own colour towards <paramref name="colour"/> by <paramref name="amount"/>, 0 for its own: a hint pulses it so.</summary>
    public void SetHighlight(Color colour, float amount)
    {
        if (MeshRenderer is null || MeshRenderer.IsDestroyed)
        {
            return;
        }
        propertyBlock ??= new MaterialPropertyBlock();
        MeshRenderer.GetPropertyBlock(propertyBlock);
        var own = MeshRenderer.SharedMaterial?.GetColor(ButtonBlockShader.BlockColorId) ?? Color.White;
        propertyBlock.SetColor(ButtonBlockShader.BlockColorId, Color.Lerp(own, colour, Math.Clamp(amount, 0f, 1f)));
        MeshRenderer.SetPropertyBlock(propertyBlock);
    }

    public void Press() => Animator.SetBool(PressingParameter, true);

    public void Release() => Animator.SetBool(PressingParameter, false);

    public void Tap() => PlayTapSound().Forget();

    public void OnPointerDown(PointerEventData data)
    {
        if (ButtonEnabled)
        {
            Press();
        }
    }

    public void OnPointerUp(PointerEventData data) => Release();

    public void OnPointerClick(PointerEventData data)
    {
        if (!ButtonEnabled)
        {
            return;
        }
        Tap();
        subjectTapped.OnNext(Unit.Default);
    }

    protected override void Start()
    {
        propertyBlock ??= new MaterialPropertyBlock();
    }

    protected override void OnDestroy() => subjectTapped.Dispose();

    private async Task PlayTapSound()
    {
        await FrameTasks.NextFrame(DestroyCancellationToken);
        if (string.IsNullOrEmpty(TapSeName))
        {
            return;
        }
        (SePlayer ?? Environment.Instance.SePlayer).Play(TapSeName);
    }
}
