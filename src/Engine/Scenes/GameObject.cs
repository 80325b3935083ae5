namespace Zerin.Engine.Scenes;

/// <summary>A scene object: a name, an active flag, a render layer, a transform and the components attached to it.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private static long hierarchyVersion;
    private bool activeSelf = true;
    private bool isDestroyed;
    private bool activeInHierarchy;
    private long activeVersion = -1;

    public GameObject(string name)
        : this(name, Scene.Active ?? throw new InvalidOperationException("No scene is active."))
    {
    }

    public GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Index of the render layer (0 to 31) that cameras select by their culling mask.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every component twice a frame and for every renderer once: walked again only after an object
            // somewhere was switched, moved to another parent or destroyed.
            if (activeVersion == hierarchyVersion)
            {
                return activeInHierarchy;
            }
            var active = !IsDestroyed;
            for (var t = Transform; active && t is not null; t = t.Parent)
            {
                active = t.GameObject.activeSelf;
            }
            activeInHierarchy = active;
            activeVersion = hierarchyVersion;
            return active;
        }
    }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            HierarchyChanged();
        }
    }

    /// <summary>Set when a destruction is queued for the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        HierarchyChanged();
        Scene.RefreshSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The object " + Name + " has been destroyed.");
        }
        if (component.GameObject is not null)
        {
            throw new ArgumentException("The component already belongs to an object.", nameof(component));
        }
        component.GameObject = this;
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Adds every live component of type T on this object to the list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (child is not null)
            {
                return child;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Sets the render layer of this object and of all its descendants, depth first.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetLayerRecursively(layer);
        }
    }

    /// <summary>The active object with this name in the active scene, or null.</summary>
    public static GameObject? Find(string name) => Scene.Active?.Find(name);

    /// <summary>Queues the object and its descendants for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject gameObject) => gameObject.Scene.Destroy(gameObject);

    public static void Destroy(Component component) => component.GameObject.Scene.Destroy(component);

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;

    /// <summary>Forgets every object's cached <see cref="ActiveInHierarchy"/>: an active flag, a parent or a destruction changed.</summary>
    internal static void HierarchyChanged() => hierarchyVersion++;
}
