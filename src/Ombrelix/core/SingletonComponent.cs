using Ombrelix.Engine;

/// <summary>
/// A scene component of which there is one per type: <see cref="Instance"/> finds it in the loaded scenes or
/// creates it on an empty object named after the type; a second copy removes itself when it is created.
/// Subclasses that override Awake call base.Awake() first.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    public static T Instance
    {
        get
        {
            var instances = Core.ClientSession.Current.Instances;
            if (instances.Get<T>() is { } kept && IsLive(kept)) return kept;
            var found = FindFirstObjectByType<T>(includeInactive: true)
                        ?? new GameObject(typeof(T).FullName!).AddComponent<T>();
            instances.Set(found);
            return found;
        }
    }

    // Live: not destroyed, and in a scene of the current runtime (a runtime made anew starts without singletons).
    private static bool IsLive(T? c)
        => c is { IsAlive: true } && c.gameObject is { IsAlive: true } go
           && EngineRuntime.Current.Scenes.LoadedScenes.Contains(go.Scene);

    /// <summary>True when this component is the single instance; otherwise it destroys itself (not its object).</summary>
    public bool CheckInstance()
    {
        if (ReferenceEquals(this, Instance)) return true;
        Destroy(this);
        return false;
    }

    protected override void Awake() => CheckInstance();
}
