/*
 * Checks the rules by which the event bus keeps, calls and drops its listeners. Each test starts
 * with a new engine runtime and takes the bus from it, registers callbacks for event types, fires
 * events and then looks at what the callbacks recorded. Calls run synchronously inside FireEvent,
 * so results can be checked right after it, with no engine tick.
 */
using EventManager;
using EventManager.Model;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.EventBusAndSingletons;

public class EventBusTests
{
    private sealed class Listener
    {
        public List<string> Calls { get; } = new();
        public void Reload() => Calls.Add("reload");
        public void Zone() => Calls.Add("zone");
    }

    /// <summary>
    /// The runtime has to be created before Instance is read, since the bus is a component living
    /// in it; a new runtime keeps listeners of earlier tests out.
    /// </summary>
    private static EventBus NewBus()
    {
        EngineRuntime.Create(new FakeTimeProvider());
        return EventBus.Instance;
    }

    [Fact]
    public void Firing_without_listeners_and_stopping_an_unknown_listener_do_nothing()
    {
        var bus = NewBus();
        bus.FireEvent(EventBusType.UPDATE_TIME_ZONE);
        bus.StopListening(EventBusType.END_RELOADING, new Listener().Reload);
        // Neither firing nor stopping may create an entry for an event type that nobody listens
        // to.
        Assert.Empty(bus.EventDictionary);
    }

    [Fact]
    public void Listeners_run_in_order_twice_when_added_twice_and_are_removed_through_an_equal_callback()
    {
        var bus = NewBus();
        var order = new List<int>();
        var l = new Listener();
        bus.StartListening(EventBusType.START_RELOADING, () => order.Add(1));
        bus.StartListening(EventBusType.START_RELOADING, l.Reload);
        bus.StartListening(EventBusType.START_RELOADING, l.Reload);
        bus.StartListening(EventBusType.START_RELOADING, () => order.Add(2));

        bus.FireEvent(EventBusType.START_RELOADING);
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(2, l.Calls.Count);

        // This is a new delegate object, but delegates are equal when target and method are. One
        // of the two registrations goes, so the next event adds one call: 2 + 1 = 3.
        bus.StopListening(EventBusType.START_RELOADING, new Action(l.Reload));
        bus.FireEvent(EventBusType.START_RELOADING);
        Assert.Equal(3, l.Calls.Count);
        bus.FireEvent(EventBusType.END_RELOADING);
        Assert.Equal(3, l.Calls.Count);
    }

    [Fact]
    public void After_stop_all_nobody_is_called_and_new_listeners_are()
    {
        var bus = NewBus();
        var l = new Listener();
        bus.StartListening(EventBusType.START_RELOADING, l.Reload);
        bus.StartListening(EventBusType.UPDATE_TIME_ZONE, l.Zone);

        bus.StopAllListening();
        foreach (var type in Enum.GetValues<EventBusType>()) bus.FireEvent(type);
        Assert.Empty(l.Calls);
        // The entries for both event types stay and just lose their listeners, which is why
        // listening again below works as before.
        Assert.Equal(2, bus.EventDictionary.Count);

        bus.StartListening(EventBusType.UPDATE_TIME_ZONE, l.Zone);
        bus.FireEvent(EventBusType.UPDATE_TIME_ZONE);
        Assert.Equal(new[] { "zone" }, l.Calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_ones_after_it()
    {
        var bus = NewBus();
        var l = new Listener();
        bus.StartListening(EventBusType.FORCE_CLOSE_CONNECTION, () => throw new InvalidOperationException());
        bus.StartListening(EventBusType.FORCE_CLOSE_CONNECTION, l.Reload);

        // The exception passes through FireEvent to whoever fired, and the loop ends there, so a
        // listener that throws also silences those registered later.
        Assert.Throws<InvalidOperationException>(() => bus.FireEvent(EventBusType.FORCE_CLOSE_CONNECTION));
        Assert.Empty(l.Calls);
    }
}
