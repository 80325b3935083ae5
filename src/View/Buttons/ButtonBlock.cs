using System.Numerics;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>A 3D block that works as a button: it pops in and out through its animator and sinks while pressed.</summary>
/// <remarks>
/// The pointer binding is this component's own: a press on the block sinks it, a click taps it, and a block that
/// is hidden or disabled ignores both. Every screen's buttons are this one block.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public class ButtonBlock : BaseBehaviour, IButton, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string ShownName = "Shown";
    public const string PressingName = "Pressing";

    public static readonly int ShownParameter = Animator.StringToHash(ShownName);
    public static readonly int PressingParameter = Animator.StringToHash(PressingName);

    public static readonly Color EnabledColor = Color.White;
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f);

    private readonly Subject<Unit> subjectTapped = new();
    private MaterialPropertyBlock? propertyBlock;
    private bool enable = true;
    private bool shown;

    public Animator? Animator { get; set; }

    public GameObject? RootView { get; set; }

    /// <summary>The block, drawn darker while the button refuses taps; a button without one keeps its colour.</summary>
    public MeshRenderer? MeshRenderer { get; set; }

    /// <summary>What grows in, sinks and shrinks away with the button; whatever belongs to the button goes under it.</summary>
    public Transform? Body { get; set; }

    /// <summary>The block's size, for what is drawn round it.</summary>
    public Vector3 BlockSize { get; set; } = Vector3.One;

    public string TapSeName { get; set; } = "Click";

    /// <summary>Where the tap sound goes; the field environment's effect player when not set.</summary>
    public ISePlayer? SePlayer { get; set; }

    /// <summary>Every accepted tap, after the block has counted it.</summary>
    public Observable<Unit> OnTapped => subjectTapped;

    /// <summary>The "Shown" flag; kept here too, so a button without an animator still knows it.</summary>
    public bool Visible => Animator?.GetBool(ShownParameter) ?? shown;

    /// <summary>Accepts taps: enabled and shown. This is the button's meaning, not the component switch.</summary>
    public bool ButtonEnabled => enable && Visible;

    public bool IsPressing => Animator?.GetBool(PressingParameter) ?? false;

    public void Show() => SetShown(true);

    public void Hide()
    {
        SetShown(false);
        Release();
    }

    public void SetVisible(bool f) => RootView?.SetActive(f);

    public void SetEnable(bool f)
    {
        // A button disabled while hidden stays disabled when it shows again.
        enable = f;
        var colour = f ? EnabledColor : DisabledColor;
        if (MeshRenderer is null || BaseColor == colour)
        {
            return;
        }
        propertyBlock ??= new MaterialPropertyBlock();
        MeshRenderer.GetPropertyBlock(propertyBlock);
        propertyBlock.SetColor(ButtonBlockShader.BaseColorId, colour);
        propertyBlock.SetColor(ButtonBlockShader.ShadowColorId, colour);
        MeshRenderer.SetPropertyBlock(propertyBlock);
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

    public void Press() => Animator?.SetBool(PressingParameter, true);

    public void Release() => Animator?.SetBool(PressingParameter, false);

    /// <summary>Plays the tap sound a frame later, unless the button has none.</summary>
    public async Task Tap()
    {
        await FrameTasks.NextFrame(DestroyCancellationToken);
        if (string.IsNullOrWhiteSpace(TapSeName))
        {
            return;
        }
        if (SePlayer is { } player)
        {
            player.Play(TapSeName);
        }
        else
        {
            FieldEnvironment.Play(TapSeName);
        }
    }

    /// <summary>What a tap on the button does: nothing while it is disabled or hidden.</summary>
    public void Click()
    {
        if (!ButtonEnabled)
        {
            return;
        }
        Tap().Forget();
        subjectTapped.OnNext(Unit.Default);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (ButtonEnabled)
        {
            Press();
        }
    }

    public void OnPointerUp(PointerEventData data) => Release();

    public void OnPointerClick(PointerEventData data) => Click();

    protected override void OnDestroy()
    {
        subjectTapped.Dispose();
        base.OnDestroy();
    }

    private void SetShown(bool f)
    {
        shown = f;
        Animator?.SetBool(ShownParameter, f);
    }
}
