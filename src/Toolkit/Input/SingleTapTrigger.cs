using R3;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>Calls its actions when its object is pressed, released, and tapped (released soon enough without a drag).</summary>
public sealed class SingleTapTrigger : BaseBehaviour
{
    private float tapInterval = 0.2f;
    private Func<bool>? enabledFunc;
    private readonly List<Action> enterAction = new();
    private readonly List<Action> exitAction = new();
    private readonly List<Action> tapAction = new();
    private double? downTime;

    /// <summary>The longest press, in seconds of game time, that still counts as a tap.</summary>
    public float TapInterval
    {
        get => tapInterval;
        set => tapInterval = value;
    }

    /// <summary>When set and false, no action is called.</summary>
    public Func<bool>? EnabledFunc
    {
        get => enabledFunc;
        set => enabledFunc = value;
    }

    public List<Action> EnterAction => enterAction;

    public List<Action> ExitAction => exitAction;

    public List<Action> TapAction => tapAction;

    public bool IsEnable() => enabledFunc?.Invoke() ?? true;

    protected override void Awake()
    {
        base.Awake();
        // The source must be there before the first press, or the pointer finds no handler on this object.
        GameObject.GetOrAddComponent<PointerEventTrigger>();
    }

    protected override void Start()
    {
        base.Start();
        var trigger = GameObject.GetOrAddComponent<PointerEventTrigger>();
        trigger.OnPointerDown.Subscribe(_ => PointerDown()).AddTo(this);
        trigger.OnPointerUp.Subscribe(PointerUp).AddTo(this);
    }

    private void PointerDown()
    {
        if (!IsEnable())
        {
            return;
        }
        downTime = Time.TimeSinceStart;
        Call(enterAction);
    }

    private void PointerUp(PointerEventData data)
    {
        if (!IsEnable())
        {
            // The press is still taken, so a later release cannot count it.
            downTime = null;
            return;
        }
        Call(exitAction);
        var pressed = downTime;
        downTime = null;
        if (pressed is { } time && !data.Dragging && time >= Time.TimeSinceStart - tapInterval)
        {
            Call(tapAction);
        }
    }

    private static void Call(List<Action> actions)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }
}
