namespace Ombrelix.Engine;

/// <summary>
/// Scenes by name, scene loading (carried out at the start of the next frame), objects that survive loads,
/// object search, and the lifecycle bookkeeping of components.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Component> _live = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<GameObject> _pendingObjectDestroy = new();
    private string? _pendingLoad;
    private Scene _active;

    internal SceneManager()
    {
        Persistent = new Scene(PersistentSceneName);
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
        if (!_builders.ContainsKey(sceneName)) throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        _pendingLoad = sceneName;
    }

    public void ReloadActiveScene() => LoadScene(_active.name);

    public bool IsLoadPending => _pendingLoad is not null;

    /// <summary>Unloads the active scene and builds the named one at once. Used by the frame loop and at start.</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var build)) throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        _pendingLoad = null;
        var old = _active;
        foreach (var root in old.RootObjects.ToArray()) DestroyObjectNow(root);
        old.isLoaded = false;
        _active = new Scene(sceneName);
        build(_active);
        SceneLoaded?.Invoke(_active);
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is { } name) LoadSceneNow(name);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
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

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (!root.IsAlive || root.DestroyPending) continue;
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                    if (c is T t && c.IsAlive && c.gameObject.IsAlive && !c.gameObject.DestroyPending) return t;
            }
        return null;
    }

    public IReadOnlyList<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                    if (c is T t && c.IsAlive && !c.gameObject.DestroyPending) list.Add(t);
        return list;
    }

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
        if (!t.gameObject.activeInHierarchy || !t.gameObject.IsAlive) return null;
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
            c.Awoken = true;
            _live.Add(c);
            if (c is not Transform) _toStart.Add(c);
            c.Awake();
            if (c.Destroyed || c.DestroyPending || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
    }

    internal void OnObjectActivated(GameObject obj)
    {
        foreach (var c in obj.Components.ToArray()) WakeComponent(c);
        foreach (var child in obj.transform.Children.ToArray())
            if (child.gameObject.activeSelf) OnObjectActivated(child.gameObject);
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                c.OnDisable();
            }
            EngineRuntime.Current.Scheduler.StopAllRoutines(c);
        }
        foreach (var child in obj.transform.Children.ToArray())
            if (child.gameObject.activeSelf) OnObjectDeactivated(child.gameObject);
    }

    public void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its object instead.");
        if (c.Destroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _pendingComponentDestroy.Add(c);
    }

    public void DestroyObject(GameObject obj)
    {
        if (!obj.IsAlive || obj.DestroyPending) return;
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
        foreach (var child in obj.transform.Children.ToArray()) DestroyObjectNow(child.gameObject);
        foreach (var c in obj.Components.Reverse().ToArray()) FinishComponent(c);
        obj.transform.DetachFromParent();
        obj.IsAlive = false;
        obj.DestroyPending = false;
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
        EngineRuntime.Current.Scheduler.Forget(c);
        if (c.Awoken) c.OnDestroy();
        c.Destroyed = true;
        c.DestroyPending = false;
        _live.Remove(c);
        _toStart.Remove(c);
    }

    internal void FlushDestroyed()
    {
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

    internal void RunStarts()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart.Where(c => c.isActiveAndEnabled && !c.DestroyPending).ToArray();
        foreach (var c in batch)
        {
            _toStart.Remove(c);
            if (c.Started || c.Destroyed || !c.isActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
    }

    internal void RunUpdates(bool late)
    {
        foreach (var c in _live.ToArray())
        {
            if (!c.Started || c.Destroyed || c.DestroyPending || !c.isActiveAndEnabled) continue;
            if (late) c.LateUpdate();
            else c.Update();
        }
    }

    /// <summary>Components that have woken and are not destroyed, in wake order.</summary>
    public IReadOnlyList<Component> LiveComponents => _live;
}
