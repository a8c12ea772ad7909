/*
 * Maps each event type to a BusEvent that is made on the first StartListening for that type and
 * then stays in the dictionary. Firing or stopping a type nobody has listened to finds no entry
 * and does nothing. Listeners run synchronously inside FireEvent, so it returns only after they
 * have finished, and an exception from one reaches the code that fired the event.
 */
using EventManager.Model;

namespace EventManager;

/// <summary>Application-wide events without arguments, for components that hold no reference to each other.</summary>
public class EventBus : SingletonComponent<EventBus>
{
    private Dictionary<EventBusType, BusEvent>? m_eventDictionary;

    public IReadOnlyDictionary<EventBusType, BusEvent> EventDictionary => Events;

    /// <summary>
    /// Creates the dictionary on first access, so the bus also works before Awake has run.
    /// </summary>
    private Dictionary<EventBusType, BusEvent> Events
    {
        get
        {
            Init();
            return m_eventDictionary!;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    private void Init() => m_eventDictionary ??= new Dictionary<EventBusType, BusEvent>();

    public void StartListening(EventBusType eventName, Action callback)
    {
        if (!Events.TryGetValue(eventName, out var e))
        {
            e = new BusEvent();
            Events.Add(eventName, e);
        }
        e.AddListener(callback);
    }

    public void StopListening(EventBusType eventName, Action callback)
    {
        if (Events.TryGetValue(eventName, out var e)) e.RemoveListener(callback);
    }

    /// <summary>Removes every listener; the events stay, empty.</summary>
    public void StopAllListening()
    {
        foreach (var e in Events.Values) e.RemoveAllListeners();
    }

    public void FireEvent(EventBusType eventName)
    {
        if (Events.TryGetValue(eventName, out var e)) e.Invoke();
    }
}
