/*
 * Base class for behaviours: it holds the lifecycle flags of one component and forwards lookups to
 * its GameObject, and delayed calls, routines, destruction and searches to the current
 * EngineRuntime. A subclass overrides the empty callbacks; SceneManager invokes them and reads the
 * flags here to decide which are due. GameObject.AddComponent fills in gameObject, so a component
 * must be attached before its lookups are used. EngineRuntime.Current throws when no runtime has
 * been created.
 */
using System.Collections;

namespace Ombrelix.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls, in order:
/// Awake (when added, or when its object first becomes active), OnEnable, Start (before its first Update),
/// Update and LateUpdate every frame while active and enabled, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>
    /// Set just before Awake runs, so that reactivating the object does not wake the component a
    /// second time. For a transform the GameObject constructor sets it, which skips Awake.
    /// </summary>
    internal bool Awoken;
    internal bool Started;
    /// <summary>
    /// True while an OnEnable has no matching OnDisable yet; the two are called only when this flag
    /// flips, which keeps them paired.
    /// </summary>
    internal bool EnabledCalled;
    internal bool Destroyed;
    /// <summary>
    /// Covers the stretch between Destroy and the end-of-frame flush, when Start and updates are
    /// already skipped but OnDestroy has not run.
    /// </summary>
    internal bool DestroyPending;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>True until the component (or its object) is destroyed. Mirrors the engine's "live object" test.</summary>
    public bool IsAlive => !Destroyed && !DestroyPending;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before attachment there is no object, so only the flag is stored. WakeComponent
            // reads it later: a component disabled before it is added to an active object gets
            // Awake but no OnEnable.
            gameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>
    /// Follows the ancestors too, because activeInHierarchy walks up the parents. A pending
    /// destruction does not change it, so the frame loop tests DestroyPending separately.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !Destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called by mesh renderers' owners when the renderer entered or left the camera view.</summary>
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // Delayed calls by name.
    public void Invoke(string methodName, float delaySeconds) => EngineRuntime.Current.Scheduler.Invoke(this, methodName, delaySeconds, null, 0f);
    public void Invoke(Action action, float delaySeconds) => EngineRuntime.Current.Scheduler.Invoke(this, action.Method.Name, delaySeconds, action, 0f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) => EngineRuntime.Current.Scheduler.Invoke(this, methodName, delaySeconds, null, repeatSeconds);
    public void CancelInvoke(string methodName) => EngineRuntime.Current.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => EngineRuntime.Current.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => EngineRuntime.Current.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => EngineRuntime.Current.Scheduler.IsInvoking(this, null);

    // Routines.
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Scheduler.StartRoutine(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) EngineRuntime.Current.Scheduler.StopRoutine(routine); }
    public void StopAllCoroutines() => EngineRuntime.Current.Scheduler.StopAllRoutines(this);

    /// <summary>
    /// Only marks and queues the component; its OnDisable and OnDestroy run in the destruction step
    /// of the frame. Passing a Transform throws.
    /// </summary>
    public static void Destroy(Component component) => EngineRuntime.Current.Scenes.DestroyComponent(component);
    public static void Destroy(GameObject obj) => EngineRuntime.Current.Scenes.DestroyObject(obj);
    public static void DontDestroyOnLoad(GameObject obj) => EngineRuntime.Current.Scenes.DontDestroyOnLoad(obj);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    public static IReadOnlyList<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindAll<T>(includeInactive);

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
