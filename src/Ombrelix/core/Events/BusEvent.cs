namespace EventManager;

/// <summary>
/// The listeners of one bus event, called in the order they were added. A listener added twice is called twice;
/// removing takes off its last registration. Listeners are equal when they name the same method on the same object.
/// </summary>
public sealed class BusEvent
{
    private Action? _listeners;

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Calls the listeners; one that throws stops the ones after it.</summary>
    public void Invoke() => _listeners?.Invoke();
}
