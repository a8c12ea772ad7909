/*
 * Runs the life of scenes and components. Builders are registered by name; LoadScene notes a
 * request that RunPendingLoad carries out in the next frame, tearing down the active scene's roots
 * and leaving the persistent scene alone. GameObject reports activations and new components here,
 * and WakeComponent enters them in the lists that RunStarts and RunUpdates walk each frame.
 * Destroy requests are queued, and FlushDestroyed finishes them near the end of the frame.
 * Component callbacks go through Call, which catches their exceptions.
 */
namespace Ombrelix.Engine;

/// <summary>
/// Scenes by name, scene loading (carried out at the start of the next frame), objects that survive loads,
/// object search, and the lifecycle bookkeeping of components.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// Names are case-sensitive, and registering a name again replaces its builder.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    // Destroyed components stay in these lists until the next compaction, so that no removal
    // happens while the frame loop walks them.
    private readonly List<Component> _live = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _toStart = new();
    /// <summary>
    /// Set when a component is finished, so that compaction runs only in frames that have something
    /// to drop.
    /// </summary>
    private bool _hasDeadEntries;

    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<GameObject> _pendingObjectDestroy = new();
    /// <summary>
    /// Holds one request: a second LoadScene before the load runs replaces the first.
    /// </summary>
    private string? _pendingLoad;
    private Scene _active;

    internal SceneManager()
    {
        Persistent = new Scene(PersistentSceneName);
        // Gives objects a scene to join before the first load. No builder comes with it, so
        // ReloadActiveScene throws unless one is registered under this name.
        _active = new Scene("Untitled");
    }

    public Scene ActiveScene => _active;

    public Scene Persistent { get; }

    internal Scene ActiveSceneForNewObjects => _active;

    /// <summary>Raised after a scene was loaded and built.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string sceneName, Action<Scene> build) => _builders[sceneName] = build;

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Requests a scene load; it happens at the start of the next frame, like a reload of the active scene.</summary>
    public void LoadScene(string sceneName)
    {
        // Checked here so that a wrong name fails at the caller, not a frame later inside the
        // loop.
        if (!_builders.ContainsKey(sceneName)) throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        _pendingLoad = sceneName;
    }

    public void ReloadActiveScene() => LoadScene(_active.name);

    public bool IsLoadPending => _pendingLoad is not null;

    /// <summary>Unloads the active scene and builds the named one at once. Used by the frame loop and at start.</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var build)) throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        // Cleared before teardown and build, so that a LoadScene made by a callback or the builder
        // survives as a request for the next frame.
        _pendingLoad = null;
        var old = _active;
        // Walks a copy, because teardown callbacks may create root objects, and those join the old
        // scene, which is still active here.
        foreach (var root in old.RootObjects.ToArray()) DestroyObjectNow(root);
        old.isLoaded = false;
        // Must come before the build, since new root objects read the active scene in their
        // constructor.
        _active = new Scene(sceneName);
        try
        {
            build(_active);
        }
        finally
        {
            // Raised even if the builder throws; the exception then goes on to the caller, which
            // in the frame loop is Tick, where it is reported.
            SceneLoaded?.Invoke(_active);
        }
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is { } name) LoadSceneNow(name);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        // Survival applies to whole trees: passing a child moves its topmost ancestor and all that
        // hangs below it.
        var root = obj.transform;
        while (root.parent is not null) root = root.parent;
        var go = root.gameObject;
        if (go.Scene == Persistent) return;
        go.Scene.RemoveRoot(go);
        SetSceneRecursive(go.transform, Persistent);
        Persistent.AddRoot(go);
    }

    private static void SetSceneRecursive(Transform t, Scene scene)
    {
        // Each object stores its own scene, so the whole tree has to be updated, not just the
        // root.
        t.gameObject.Scene = scene;
        foreach (var c in t.Children) SetSceneRecursive(c, scene);
    }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return _active;
            yield return Persistent;
        }
    }

    // ---- search ----

    /// <summary>The first live component of type T in the active scene, then the persistent one, in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive) where T : class
        => FindFirstIn<T>(_active, includeInactive) ?? FindFirstIn<T>(Persistent, includeInactive);

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindFirstIn<T>(roots[i].transform, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first: an object's own components, then its children in order. An object that is not
    /// searchable ends the search of its branch.
    /// </summary>
    private static T? FindFirstIn<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!IsSearchable(go, includeInactive)) return null;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && components[i].IsAlive) return match;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindFirstIn<T>(children[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IReadOnlyList<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(includeInactive, list);
        return list;
    }

    /// <summary>Appends every live component of type T to <paramref name="results"/> (no allocation for a reused list).</summary>
    public void FindAll<T>(bool includeInactive, List<T> results) where T : class
    {
        FindAllIn(_active, includeInactive, results);
        FindAllIn(Persistent, includeInactive, results);
    }

    /// <summary>
    /// Uses index loops, as the other searches do, to avoid allocating an enumerator through the
    /// read-only list interface.
    /// </summary>
    private static void FindAllIn<T>(Scene scene, bool includeInactive, List<T> results) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) FindAllIn(roots[i].transform, includeInactive, results);
    }

    private static void FindAllIn<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.gameObject;
        if (!IsSearchable(go, includeInactive)) return;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && components[i].IsAlive) results.Add(match);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) FindAllIn(children[i], includeInactive, results);
    }

    // Parents are checked before their children, so activeSelf stands for activeInHierarchy here.
    private static bool IsSearchable(GameObject go, bool includeInactive)
        => go.IsAlive && !go.DestroyPending && (includeInactive || go.activeSelf);

    /// <summary>Finds an active object by name among the loaded scenes' objects.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root.transform, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindByName(Transform t, string name)
    {
        // An inactive or dying object hides its descendants as well, even those whose own
        // activeSelf is true.
        if (!t.gameObject.activeSelf || !t.gameObject.IsAlive || t.gameObject.DestroyPending) return null;
        if (t.gameObject.name == name) return t.gameObject;
        foreach (var c in t.Children)
        {
            var f = FindByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    // ---- lifecycle ----

    internal void WakeComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            // Set before Awake, so that a callback that deactivates and reactivates the object
            // cannot wake the component twice.
            c.Awoken = true;
            _live.Add(c);
            // Transforms get no Start, Update or LateUpdate; they are only tracked as live.
            if (c is not Transform)
            {
                // Appending is safe for a running loop, since RunStarts and RunUpdates fix their
                // count first. A component made during Update wakes at once, but has its Start and
                // first Update in the next frame.
                _toStart.Add(c);
                var kind = ComponentKind.Of(c.GetType());
                if (kind.HasUpdate) _updaters.Add(c);
                if (kind.HasLateUpdate) _lateUpdaters.Add(c);
            }
            Call(c, Callback.Awake);
            // Awake may have destroyed the component or deactivated its object. OnEnable is then
            // left out, and in the second case follows at the next activation.
            if (c.Destroyed || c.DestroyPending || !c.gameObject.activeInHierarchy) return;
        }
        // Also reached on later activations, where Awake is skipped. If Awake toggled enabled and
        // OnEnable has already run, EnabledCalled prevents a second call.
        if (c.enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, Callback.OnEnable);
        }
    }

    internal void OnObjectActivated(GameObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (!obj.activeInHierarchy) return; // a callback deactivated it again
            WakeComponent(c);
        }
        // Parents wake before children. Activity is tested again for each child, because a
        // sibling's callback may have switched this object off.
        foreach (var child in obj.transform.Children.ToArray())
            if (child.gameObject.activeSelf && obj.activeInHierarchy) OnObjectActivated(child.gameObject);
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Call(c, Callback.OnDisable);
            }
            // Routines stop when the object is deactivated, whether or not the component was
            // enabled. Setting enabled to false takes another path, through RefreshComponentState,
            // which does not stop them.
            EngineRuntime.Current.Scheduler.StopAllRoutines(c);
        }
        // Children that were off themselves had their OnDisable earlier, so they are passed over.
        foreach (var child in obj.transform.Children.ToArray())
            if (child.gameObject.activeSelf) OnObjectDeactivated(child.gameObject);
    }

    public void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its object instead.");
        if (c.Destroyed || c.DestroyPending) return;
        // From here on Start, updates and scene searches skip the component, while its OnDisable
        // and OnDestroy wait for FlushDestroyed.
        c.DestroyPending = true;
        _pendingComponentDestroy.Add(c);
    }

    public void DestroyObject(GameObject obj)
    {
        if (!obj.IsAlive || obj.DestroyPending) return;
        // Marks the whole subtree but queues only its top, since DestroyObjectNow descends by
        // itself. A later Destroy on a marked child returns early.
        MarkPending(obj.transform);
        _pendingObjectDestroy.Add(obj);
    }

    private static void MarkPending(Transform t)
    {
        t.gameObject.DestroyPending = true;
        foreach (var c in t.Children) MarkPending(c);
    }

    /// <summary>Destroys an object and its children at once (OnDisable, OnDestroy), not at the end of the frame.</summary>
    public void DestroyObjectNow(GameObject obj)
    {
        if (!obj.IsAlive) return;
        // Children go first, so a parent's OnDestroy runs after theirs.
        foreach (var child in obj.transform.Children.ToArray()) DestroyObjectNow(child.gameObject);
        var components = obj.Components;
        // Walks from last to first, which finishes the transform, at index 0, after the other
        // components.
        for (var i = components.Count - 1; i >= 0; i--) FinishComponent(components[i]);
        obj.transform.DetachFromParent();
        obj.IsAlive = false;
        obj.DestroyPending = false;
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        // Callbacks match what the component has been through: a disabled one gets no OnDisable,
        // and one on an object that was never active gets no OnDestroy either.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, Callback.OnDisable);
        }
        EngineRuntime.Current.Scheduler.Forget(c);
        if (c.Awoken) Call(c, Callback.OnDestroy);
        EngineRuntime.Current.Scheduler.Forget(c); // anything OnDestroy scheduled
        // Set only after the callbacks, so OnDestroy can still find this component through
        // GetComponent. The early return above makes a second pass harmless, as when a component
        // and its object are both queued.
        c.Destroyed = true;
        c.DestroyPending = false;
        _hasDeadEntries = true;
    }

    internal void FlushDestroyed()
    {
        // Repeats until both queues are empty, because OnDestroy may request more destruction.
        // Each queue is copied and cleared first, so such requests land in the next round of the
        // same frame.
        while (_pendingComponentDestroy.Count > 0 || _pendingObjectDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                FinishComponent(c);
                c.gameObject.RemoveComponent(c);
            }
            var objs = _pendingObjectDestroy.ToArray();
            _pendingObjectDestroy.Clear();
            foreach (var o in objs) DestroyObjectNow(o);
        }
    }

    /// <summary>
    /// Starts the components that are active and enabled as this step begins; components created while it runs
    /// start in the next frame.
    /// </summary>
    internal void RunStarts()
    {
        // Fixed before the loop: if there are 3 entries and the second one's Start adds a
        // component, the loop still ends after 3 and the new one waits.
        var n = _toStart.Count;
        if (n == 0) return;
        var startedAny = false;
        for (var i = 0; i < n; i++)
        {
            var c = _toStart[i];
            // Skipped components that are merely inactive or disabled stay in the list and are
            // tried again each frame.
            if (c.Started || c.Destroyed || c.DestroyPending || c.gameObject.DestroyPending || !c.isActiveAndEnabled) continue;
            c.Started = true;
            startedAny = true;
            Call(c, Callback.Start);
        }
        if (startedAny || _hasDeadEntries) _toStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    internal void RunUpdates(bool late)
    {
        // Done before the walk, while no index into the lists is in use; entries that die during
        // the walk are skipped by the test below.
        if (_hasDeadEntries) Compact();
        var list = late ? _lateUpdaters : _updaters;
        var n = list.Count;
        var step = late ? Callback.LateUpdate : Callback.Update;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // The Started test keeps Update from running before Start. The rest is checked per
            // component, since an earlier callback in this pass may have disabled or destroyed it.
            if (!c.Started || c.Destroyed || c.DestroyPending || c.gameObject.DestroyPending || !c.isActiveAndEnabled) continue;
            Call(c, step);
        }
    }

    private void Compact()
    {
        _hasDeadEntries = false;
        _live.RemoveAll(static c => c.Destroyed);
        _updaters.RemoveAll(static c => c.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Destroyed);
        _toStart.RemoveAll(static c => c.Destroyed);
    }

    /// <summary>Components that have woken and are not destroyed, in wake order.</summary>
    public IReadOnlyList<Component> LiveComponents => _live.Where(static c => !c.Destroyed).ToArray();

    internal enum Callback { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    // One component's exception must not keep the others from their callbacks.
    internal static void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            // The exception ends here, so the caller carries on as if the callback had returned: a
            // component whose Awake throws keeps Awoken true and still goes on to OnEnable and
            // Start.
            EngineRuntime.Report(ex);
        }
    }
}
