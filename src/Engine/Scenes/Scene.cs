/*
 * Keeps the roots of the object tree and flat lists of components, and drives the component
 * callbacks. Register puts a component in pendingAdd and has RefreshEnabled run Awake and
 * OnEnable; RunUpdate then merges it into components and runs Start and Update. RunLateUpdate,
 * RunConstraints and ProcessDestroyQueue follow in the frame. Destroy only queues, while
 * DestroyImmediate tears down a subtree at once; either way components and the pending lists hold
 * dead entries until RemoveDestroyed sweeps them. Callbacks can re-enter the scene, so Awoken,
 * EnabledCalled and Started are set before the callback they stand for.
 */
using R3;
using Zerin.Engine.Collision;
using Zerin.Engine.Constraints;
using Zerin.Engine.Rendering;

namespace Zerin.Engine.Scenes;

/// <summary>The set of scene objects that the frame loop updates and the cameras show.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Kept: Unload ends a scene's life and completes its one stream, which lets go of every listener.")]
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    /// <summary>
    /// Sorted by ExecutionOrder, equal ones in order of arrival. Only MergePending adds to it, so
    /// it does not grow while updates run.
    /// </summary>
    private readonly List<Component> components = new();
    private readonly List<Component> pendingAdd = new();
    /// <summary>
    /// Components that have had Awake but not Start; one that is inactive or disabled stays here
    /// until it can start.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> destroyComponentQueue = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Constraint> constraints = new();
    private readonly Subject<Scene> subjectUnloaded = new();
    /// <summary>
    /// Components whose refresh was asked for during a build, each held once, in order of the first
    /// request.
    /// </summary>
    private readonly List<Component> deferredRefresh = new();
    private bool sortNeeded;
    /// <summary>
    /// Number of BeginBuild calls still open; while it is above zero, RefreshEnabled only records
    /// its component.
    /// </summary>
    private int buildDepth;

    public Scene(string name = "Scene")
    {
        Name = name;
    }

    /// <summary>The scene that new objects join when no scene is named.</summary>
    public static Scene? Active { get; set; }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public Observable<Scene> OnUnloaded => subjectUnloaded;

    public int RootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    /// <summary>Live components, including transforms; for diagnostics and the leak checks of tests.</summary>
    public int ComponentCount => components.Count + pendingAdd.Count;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Collider> Colliders => colliders;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        // The constructor enters the object as a root of this scene, so a parent can only be set
        // afterwards.
        var gameObject = new GameObject(name, this);
        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent, false);
        }
        return gameObject;
    }

    /// <summary>The first active object with this name, searched depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of type T, on an active object unless <paramref name="includeInactive"/>.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Merged components come first, so among them the lowest ExecutionOrder wins; pendingAdd
        // is searched too, so that a component added since the last merge can be found.
        var found = FindIn<T>(components, includeInactive);
        return found ?? FindIn<T>(pendingAdd, includeInactive);
    }

    /// <summary>
    /// Appends to the list without clearing it, so one list can gather several searches.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        CollectIn(components, results, includeInactive);
        CollectIn(pendingAdd, results, includeInactive);
    }

    /// <summary>
    /// The object stays live until ProcessDestroyQueue; IsDestroying keeps a second request from
    /// queueing it twice.
    /// </summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroying)
        {
            return;
        }
        gameObject.IsDestroying = true;
        destroyQueue.Add(gameObject);
    }

    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object instead.");
        }
        // A component has no flag for being queued, so the queue itself is searched for
        // duplicates.
        if (component.IsDestroyed || destroyComponentQueue.Contains(component))
        {
            return;
        }
        destroyComponentQueue.Add(component);
    }

    /// <summary>Destroys the object and its descendants at once, calling their disable and destroy callbacks.</summary>
    public void DestroyImmediate(GameObject gameObject)
    {
        // An object can be queued and then go down with its parent; its own turn in the queue ends
        // here.
        if (gameObject.IsDestroyed)
        {
            return;
        }
        var wasActive = gameObject.ActiveInHierarchy;
        // The object leaves the tree before its callbacks run, so a search from the roots no
        // longer reaches it.
        if (gameObject.Transform.Parent is null)
        {
            roots.Remove(gameObject);
        }
        else
        {
            gameObject.Transform.DetachFromParent();
        }
        TearDown(gameObject, wasActive);
    }

    /// <summary>Destroys every object now and raises <see cref="OnUnloaded"/>; the scene takes no new objects afterwards.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        // The count is read again each time round, so roots created by destroy callbacks are torn
        // down as well. IsUnloaded is set only after the loop, so AddRoot still accepts them.
        while (roots.Count > 0)
        {
            DestroyImmediate(roots[^1]);
        }
        destroyQueue.Clear();
        destroyComponentQueue.Clear();
        RemoveDestroyed();
        IsUnloaded = true;
        // Cleared before the event is raised, so a listener may set a new active scene without
        // losing it again here.
        if (Active == this)
        {
            Active = null;
        }
        subjectUnloaded.OnNext(this);
        subjectUnloaded.OnCompleted();
    }

    internal void AddRoot(GameObject gameObject)
    {
        // The GameObject constructor calls this, so making an object in an unloaded scene fails
        // with this exception.
        if (IsUnloaded)
        {
            throw new InvalidOperationException("The scene " + Name + " has been unloaded.");
        }
        roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        roots.Remove(gameObject);
        // The removal has already shortened the list when the index is clamped: with 3 roots,
        // index 5 becomes 2, the last place.
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    internal void Register(Component component)
    {
        // These typed lists take the component at once, before it wakes and whatever its state, so
        // their users must check IsActiveAndEnabled.
        if (component is Camera camera)
        {
            cameras.Add(camera);
        }
        if (component is Collider collider)
        {
            colliders.Add(collider);
        }
        if (component is Constraint constraint)
        {
            constraints.Add(constraint);
        }
        // Transforms get no callbacks from the scene, so they are kept out of the pending and
        // update lists.
        if (component is not Transform)
        {
            pendingAdd.Add(component);
            component.Registered = true;
        }
        RefreshEnabled(component);
    }

    /// <summary>
    /// Holds back awake and enable callbacks of components added until the matching <see cref="EndBuild"/>,
    /// so a template can set up all its components before any of them wakes.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        buildDepth--;
        // Only the outermost EndBuild releases the callbacks, so one template can be built inside
        // another.
        if (buildDepth > 0)
        {
            return;
        }
        // Callbacks may add components of their own; those are refreshed in the same pass.
        for (var i = 0; i < deferredRefresh.Count; i++)
        {
            RefreshEnabled(deferredRefresh[i]);
        }
        deferredRefresh.Clear();
    }

    /// <summary>Brings the component's awake and enable callbacks in line with its object's state.</summary>
    internal void RefreshEnabled(Component component)
    {
        if (component.IsDestroyed || component is Transform)
        {
            return;
        }
        // Only the state at the end of the build counts: a component switched off and on again in
        // between gets no callback for it.
        if (buildDepth > 0)
        {
            if (!deferredRefresh.Contains(component))
            {
                deferredRefresh.Add(component);
            }
            return;
        }
        var activeObject = component.GameObject.ActiveInHierarchy;
        // Awake depends on the object alone, so a disabled component on an active object still
        // wakes. The flag is set first, so a refresh from inside Awake cannot run it twice.
        if (activeObject && !component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, Callback.Awake);
            if (component.IsDestroyed)
            {
                return;
            }
            pendingStart.Add(component);
        }
        // Read afresh, because Awake may have disabled the component or deactivated its object;
        // OnEnable is then left out.
        var shouldBeEnabled = component.Enabled && component.GameObject.ActiveInHierarchy;
        // EnabledCalled remembers which of the two callbacks ran last, so OnEnable and OnDisable
        // alternate and repeated refreshes do nothing.
        if (shouldBeEnabled && !component.EnabledCalled)
        {
            component.EnabledCalled = true;
            Invoke(component, Callback.Enable);
        }
        else if (!shouldBeEnabled && component.EnabledCalled)
        {
            component.EnabledCalled = false;
            Invoke(component, Callback.Disable);
        }
    }

    /// <summary>
    /// Runs callbacks on an object before its children. Both counts are read at each step, since a
    /// callback may add components or children.
    /// </summary>
    internal void RefreshSubtree(GameObject gameObject)
    {
        for (var i = 0; i < gameObject.ComponentCount; i++)
        {
            RefreshEnabled(gameObject.GetComponentAt(i));
        }
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            RefreshSubtree(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Start callbacks of components that became active, then every active component's update.</summary>
    internal void RunUpdate()
    {
        // Merging must come before the starts: a component started in this call is then already in
        // components and gets its first update in the same frame.
        MergePending();
        RunStarts();
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            // Checked just before each call, so a component disabled or destroyed by an earlier
            // update in this loop is passed over.
            if (c.HasFrameCallbacks && c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, Callback.Update);
            }
        }
    }

    /// <summary>
    /// Neither merges nor starts anything, so components added during the updates wait for the next
    /// RunUpdate.
    /// </summary>
    internal void RunLateUpdate()
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.HasFrameCallbacks && c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, Callback.LateUpdate);
            }
        }
    }

    /// <summary>Applies the follow, look-at and mirror constraints after every late update, in order of creation.</summary>
    internal void RunConstraints()
    {
        var count = constraints.Count;
        for (var i = 0; i < count; i++)
        {
            var c = constraints[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                // Apply is called directly and not through Invoke, so it needs its own catch to
                // let the remaining constraints run after one fails.
                try
                {
                    c.Apply();
                }
                catch (Exception e)
                {
                    EngineLog.Report(e);
                }
            }
        }
    }

    /// <summary>Carries out the destructions queued during the frame.</summary>
    internal void ProcessDestroyQueue()
    {
        // Destroy callbacks may queue further destructions; take them in the same pass.
        for (var i = 0; i < destroyComponentQueue.Count; i++)
        {
            DestroyComponentNow(destroyComponentQueue[i]);
        }
        destroyComponentQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }
        destroyQueue.Clear();
        // The teardown leaves dead entries in the component lists; they are swept once, after both
        // queues are done.
        RemoveDestroyed();
    }

    /// <summary>
    /// Fills the list with the cameras to draw, lowest Depth first and equal depths in order of
    /// creation: depths 2, 0, 1 come out as 0, 1, 2. The list is not cleared here, so the caller
    /// should pass it empty.
    /// </summary>
    internal void CollectActiveCameras(List<Camera> results)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled)
            {
                results.Add(cameras[i]);
            }
        }
        // Insertion sort: stable, allocation-free and the list is short.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Depth > item.Depth)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    private void MergePending()
    {
        if (pendingAdd.Count == 0)
        {
            return;
        }
        for (var i = 0; i < pendingAdd.Count; i++)
        {
            var c = pendingAdd[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            // The list is sorted, so its last entry has the highest order and comparing with that
            // one is enough. With orders 0 and 5 present, adding 3 calls for a sort, while adding
            // 5 or 7 does not.
            if (components.Count > 0 && components[^1].ExecutionOrder > c.ExecutionOrder)
            {
                sortNeeded = true;
            }
            components.Add(c);
        }
        pendingAdd.Clear();
        if (sortNeeded)
        {
            SortStable();
            sortNeeded = false;
        }
    }

    /// <summary>
    /// Insertion sort, as List.Sort is not stable and equal orders must keep their order of
    /// arrival. The strict comparison keeps equals in place, and a list that is nearly sorted needs
    /// few moves.
    /// </summary>
    private void SortStable()
    {
        for (var i = 1; i < components.Count; i++)
        {
            var item = components[i];
            var j = i - 1;
            while (j >= 0 && components[j].ExecutionOrder > item.ExecutionOrder)
            {
                components[j + 1] = components[j];
                j--;
            }
            components[j + 1] = item;
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        // Starts may create components whose own start belongs to the next frame, so work on the entries present now.
        var count = pendingStart.Count;
        // Sorts only the first count entries by ExecutionOrder, with equal ones staying in the
        // order in which they woke.
        for (var i = 1; i < count; i++)
        {
            var item = pendingStart[i];
            var j = i - 1;
            while (j >= 0 && pendingStart[j].ExecutionOrder > item.ExecutionOrder)
            {
                pendingStart[j + 1] = pendingStart[j];
                j--;
            }
            pendingStart[j + 1] = item;
        }
        // Compacts the list in place: kept never passes i, so writing a kept entry cannot
        // overwrite one still to be read.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            // Not ready to start, so it is kept and tried again in the next frame.
            if (!c.IsActiveAndEnabled)
            {
                pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            Invoke(c, Callback.Start);
        }
        // Entries appended by the starts move down behind the kept ones. With 3 entries, 1 kept
        // and 2 appended, those at 3 and 4 move to 1 and 2, and the last 2 of the 5 are cut off.
        var added = pendingStart.Count - count;
        for (var i = 0; i < added; i++)
        {
            pendingStart[kept++] = pendingStart[count + i];
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    /// <summary>
    /// Works from the leaves up: children are detached and torn down before the object's own
    /// components, both from last to first.
    /// </summary>
    private void TearDown(GameObject gameObject, bool wasActive)
    {
        var transform = gameObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            var childActive = wasActive && child.GameObject.ActiveSelf;
            child.DetachFromParent();
            TearDown(child.GameObject, childActive);
        }
        // DestroyComponentNow removes the component from this same list; counting down keeps the
        // remaining indices valid.
        for (var i = gameObject.ComponentCount - 1; i >= 0; i--)
        {
            var c = gameObject.GetComponentAt(i);
            if (c is not Transform)
            {
                DestroyComponentNow(c);
            }
        }
        // Marked only after the components' callbacks, which therefore still see a live object.
        // The transform skipped above is flagged and released here.
        gameObject.IsDestroyed = true;
        gameObject.Transform.IsDestroyed = true;
        gameObject.Transform.ReleaseOwned();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDisable runs only to pair an earlier OnEnable, and always ahead of OnDestroy.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, Callback.Disable);
        }
        // A component that never woke, such as one on an object that was never active, gets no
        // destroy callback.
        if (c.Awoken)
        {
            Invoke(c, Callback.Destroy);
        }
        // Set after the callbacks but before ReleaseOwned, so code run by the cancellation already
        // finds the component destroyed.
        c.IsDestroyed = true;
        c.ReleaseOwned();
        if (c is Camera camera)
        {
            cameras.Remove(camera);
        }
        if (c is Collider collider)
        {
            colliders.Remove(collider);
        }
        if (c is Constraint constraint)
        {
            constraints.Remove(constraint);
        }
        c.GameObject.RemoveComponent(c);
    }

    private void RemoveDestroyed()
    {
        components.RemoveAll(static c => c.IsDestroyed);
        pendingAdd.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// Every lifecycle callback passes through here. An exception ends only that callback: its flag
    /// stays set, so a failed Awake or Start is not tried again.
    /// </summary>
    private static void Invoke(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.RunAwake(); break;
                case Callback.Enable: c.RunOnEnable(); break;
                case Callback.Start: c.RunStart(); break;
                case Callback.Update: c.RunUpdate(); break;
                case Callback.LateUpdate: c.RunLateUpdate(); break;
                case Callback.Disable: c.RunOnDisable(); break;
                case Callback.Destroy: c.RunOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // An engine keeps running when one component fails; the error goes to the log.
            EngineLog.Report(e);
        }
    }

    private static GameObject? FindIn(GameObject gameObject, string name)
    {
        // The search comes down from a root, so checking each object's own flag is enough: an
        // inactive parent hides its whole subtree.
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed)
        {
            return null;
        }
        if (gameObject.Name == name)
        {
            return gameObject;
        }
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindIn(transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(List<Component> list, bool includeInactive) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Without includeInactive the component itself must be enabled too, not only its
            // object active.
            if (c is T found && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectIn<T>(List<Component> list, List<T> results, bool includeInactive) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T found && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                results.Add(found);
            }
        }
    }

    private enum Callback
    {
        Awake,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }
}
