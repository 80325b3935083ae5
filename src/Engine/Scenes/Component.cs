using R3;

namespace Zerin.Engine.Scenes;

/// <summary>A piece of behaviour or data attached to a scene object, called by the frame loop through its lifecycle.</summary>
public abstract class Component
{
    private bool enabled = true;
    private CompositeDisposable? disposables;
    private CancellationTokenSource? destroyCancellation;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public Scene Scene => GameObject.Scene;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Update order among components: lower runs first, equal ones in order of creation.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject?.Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Subscriptions released when the component is destroyed.</summary>
    public CompositeDisposable Disposables => disposables ??= new CompositeDisposable();

    /// <summary>Cancelled when the component is destroyed, so waits started by it end with it.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(true);
            }
            destroyCancellation ??= new CancellationTokenSource();
            return destroyCancellation.Token;
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Called once when the component is created on an active object, or on the object's first activation.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the update phase of the first frame in which the component is active, before its first update.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    /// <summary>False for the engine's own kinds that have no update of either kind; the loop passes them over.</summary>
    internal virtual bool HasFrameCallbacks => true;

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void ReleaseOwned()
    {
        disposables?.Dispose();
        if (destroyCancellation is not null)
        {
            destroyCancellation.Cancel();
            destroyCancellation.Dispose();
            destroyCancellation = null;
        }
    }
}
