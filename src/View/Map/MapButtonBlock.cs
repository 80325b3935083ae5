using R3;
using Zerin.Engine;
using Zerin.Engine.Animation;
using Zerin.Engine.Tasks;
using Zerin.View;

namespace Game.View;

/// <summary>One of the map screen's buttons standing beside a level, animated by its "Shown" and "Pressing" flags.</summary>
public sealed class MapButtonBlock : BaseBehaviour, IButton, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string ShownName = "Shown";
    public const string PressingName = "Pressing";

    public static readonly int ShownParameter = Animator.StringToHash(ShownName);
    public static readonly int PressingParameter = Animator.StringToHash(PressingName);

    private readonly Subject<Unit> subjectTapped = new();
    private bool enable = true;
    private bool shown;

    public Animator? Animator { get; set; }

    public GameObject? RootView { get; set; }

    /// <summary>What grows in and sinks with the button.</summary>
    public Transform? Body { get; set; }

    /// <summary>The block's size, for what is drawn round it.</summary>
    public System.Numerics.Vector3 BlockSize { get; set; } = System.Numerics.Vector3.One;

    public string TapSeName { get; set; } = "Click";

    /// <summary>The "Shown" flag; kept here too, so a button without an animator still knows it.</summary>
    public bool Visible => Animator?.GetBool(ShownParameter) ?? shown;

    /// <summary>Whether the button takes taps: enabled and shown. This is the button's meaning, not the component switch.</summary>
    public new bool Enabled
    {
        get => enable && Visible;
        set => enable = value;
    }

    public bool Pressing => Animator?.GetBool(PressingParameter) ?? false;

    /// <summary>A tap that the button took: it was enabled when the pointer came up on it.</summary>
    public Observable<Unit> OnTapped => subjectTapped;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void Press() => Animator?.SetBool(PressingParameter, true);

    public void Release() => Animator?.SetBool(PressingParameter, false);

    public async Task Tap()
    {
        await FrameTasks.NextFrame(DestroyCancellationToken);
        if (!string.IsNullOrWhiteSpace(TapSeName))
        {
            FieldEnvironment.Play(TapSeName);
        }
    }

    public void SetVisible(bool f) => RootView?.SetActive(f);

    public void SetEnable(bool f) => enable = f;

    public void OnPointerDown(PointerEventData data) => Press();

    public void OnPointerUp(PointerEventData data) => Release();

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>What a tap on the button does: nothing while it is disabled or hidden.</summary>
    public void Click()
    {
        if (!Enabled)
        {
            return;
        }
        Tap().Forget();
        subjectTapped.OnNext(Unit.Default);
    }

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
