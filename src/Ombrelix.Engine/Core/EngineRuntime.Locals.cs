namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    private readonly Dictionary<Type, object> _locals = new();

    /// <summary>The UI services of this runtime, made at the first use.</summary>
    internal UI.UiRuntime? Ui { get; set; }

    /// <summary>
    /// The one object of type <typeparamref name="T"/> that belongs to this runtime, made at the first ask. State an
    /// app keeps per run lives here, so that a new runtime starts without what the last one left behind.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        if (_locals.TryGetValue(typeof(T), out var value)) return (T)value;
        var made = new T();
        _locals[typeof(T)] = made;
        return made;
    }
}
