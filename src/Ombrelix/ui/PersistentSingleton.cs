using Ombrelix.Engine;

namespace Ui;

/// <summary>
/// A component that exists once and survives scene loads: the first one keeps serving, and the copy that a
/// reloaded scene brings removes its whole object (so its screens are not built twice).
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    public static T? Instance { get => global::Core.ClientSession.Current.Instances.Get<T>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
