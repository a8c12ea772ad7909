/*
 * Keeps a scene object's components in one list, with its transform first, and works out whether
 * the object is active from its own flag and its ancestors' flags. The constructor links the
 * object under a parent or among a scene's roots, and SetActive later flips the flag; both tell
 * the scene manager only about the effective state. Component lookups skip destroyed components,
 * and the child and parent searches follow the transform hierarchy.
 */
namespace Ombrelix.Engine;

/// <summary>A scene object: a name, a transform in a hierarchy, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null, bool ui = false, bool active = true)
    {
        this.name = name;
        _activeSelf = active;
        transform = ui ? new RectTransform() : new Transform();
        transform.gameObject = this;
        _components.Add(transform);
        // The transform enters the list directly, not through AddComponent, so it is marked awoken
        // by hand.
        transform.Awoken = true;
        if (parent is not null)
        {
            transform.AttachTo(parent);
            Scene = parent.gameObject.Scene;
        }
        else
        {
            Scene = EngineRuntime.Current.Scenes.ActiveSceneForNewObjects;
            Scene.AddRoot(this);
        }
        // Comes last because activeInHierarchy reads the parent link and the scene manager gets an
        // object whose Scene is set.
        if (activeInHierarchy) EngineRuntime.Current.Scenes.OnObjectActivated(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    public RectTransform? rectTransform => transform as RectTransform;

    public Scene Scene { get; internal set; }

    public bool IsAlive { get; internal set; } = true;

    internal bool DestroyPending;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var isActive = activeInHierarchy;
        // Under an inactive parent the flag changes but the effective state does not, so nothing
        // is reported.
        if (wasActive == isActive) return;
        if (isActive) EngineRuntime.Current.Scenes.OnObjectActivated(this);
        else EngineRuntime.Current.Scenes.OnObjectDeactivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.gameObject is not null) throw new InvalidOperationException("The component is already attached.");
        // The owner is set before waking, so the component's callbacks can already reach its
        // object. On an inactive object this method does not wake it.
        component.gameObject = this;
        _components.Add(component);
        if (activeInHierarchy) EngineRuntime.Current.Scenes.WakeComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>The live components that are a <typeparamref name="T"/>; a foreach over them allocates nothing.</summary>
    public ComponentList<T> GetComponents<T>() where T : class => new(_components);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree. Otherwise the search is depth first, own
        // components before children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // As an iterator, this check runs when enumeration starts, not at the call.
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        // Walks a copy, so a caller may reparent children between items without breaking the
        // enumeration.
        foreach (var child in transform.Children.ToArray())
            foreach (var c in child.gameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RefreshComponentState(Component component)
    {
        if (!activeInHierarchy || !component.Awoken || component.Destroyed) return;
        if (component.enabled && !component.EnabledCalled)
        {
            // The flag is set before the callback, so a nested refresh cannot call OnEnable twice;
            // it also pairs each OnDisable here with an earlier enable.
            component.EnabledCalled = true;
            SceneManager.Call(component, SceneManager.Callback.OnEnable);
        }
        else if (!component.enabled && component.EnabledCalled)
        {
            component.EnabledCalled = false;
            SceneManager.Call(component, SceneManager.Callback.OnDisable);
        }
    }

    public override string ToString() => name;
}
