/*
 * Checks the life of singleton components: creation on first use, removal of duplicates and
 * behaviour across scene loads. NewRuntime registers a scene that builds one plain singleton and
 * one that survives loading. The tests compare references from Instance before and after ticks,
 * since removals and scene changes take effect as the engine runs.
 */
using EventManager;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.EventBusAndSingletons;

/// <summary>
/// A singleton that outlives scene loads, in contrast to EventBus. It lets the base class settle
/// which copy is the instance before it marks its object as persistent.
/// </summary>
public sealed class SurvivingSingleton : SingletonComponent<SurvivingSingleton>
{
    public int Awakes;

    protected override void Awake()
    {
        base.Awake();
        Awakes++;
        DontDestroyOnLoad(gameObject);
    }
}

public class SingletonComponentTests
{
    private static EngineRuntime NewRuntime()
    {
        var runtime = EngineRuntime.Create(new FakeTimeProvider());
        // The builder runs at each load of "Main", so a reload makes a second survivor that meets
        // the first.
        runtime.Scenes.Register("Main", _ =>
        {
            new GameObject("Bus").AddComponent<EventBus>();
            new GameObject("Config").AddComponent<SurvivingSingleton>();
        });
        return runtime;
    }

    [Fact]
    public void Instance_creates_exactly_one_object_named_after_the_type()
    {
        var runtime = NewRuntime();
        var first = EventBus.Instance;
        var second = EventBus.Instance;

        Assert.Same(first, second);
        // The name is the full type name with its namespace, which tells an object made on demand
        // from the scene's own "Bus".
        Assert.Equal("EventManager.EventBus", first.gameObject.name);
        Assert.Single(Component.FindObjectsByType<EventBus>(includeInactive: true));
        runtime.Tick();
        Assert.Same(first, EventBus.Instance);
    }

    [Fact]
    public void A_second_copy_removes_only_itself()
    {
        var runtime = NewRuntime();
        var first = EventBus.Instance;
        var other = new GameObject("Other");
        var copy = other.AddComponent<EventBus>();
        runtime.Tick();

        // Just the extra component is destroyed; its game object may carry other components and
        // stays alive.
        Assert.False(copy.IsAlive);
        Assert.True(other.IsAlive);
        Assert.Same(first, EventBus.Instance);
        Assert.False(copy.CheckInstance());
    }

    [Fact]
    public void On_a_scene_reload_a_survivor_keeps_serving_and_a_non_survivor_is_replaced()
    {
        var runtime = NewRuntime();
        runtime.Scenes.LoadSceneNow("Main");
        var bus = EventBus.Instance;
        var survivor = SurvivingSingleton.Instance;
        Assert.Equal("Bus", bus.gameObject.name);

        // Unlike LoadSceneNow, this load is queued, so ticks are needed to carry it out and to
        // finish the removals it causes.
        runtime.Scenes.LoadScene("Main");
        runtime.Tick();
        runtime.Tick();

        Assert.Same(survivor, SurvivingSingleton.Instance);
        // The copy built by the reloaded scene gave way to the survivor, so one is left.
        Assert.Single(Component.FindObjectsByType<SurvivingSingleton>(includeInactive: true));
        Assert.NotSame(bus, EventBus.Instance);
        // The scene's name shows that the new bus came from the scene builder and was not created
        // on demand by Instance.
        Assert.Equal("Bus", EventBus.Instance.gameObject.name);
        Assert.Single(Component.FindObjectsByType<EventBus>(includeInactive: true));
    }
}
