/*
 * Covers loading and reloading scenes, objects that survive a load, and the rules for finding
 * components by type. A scene is registered under a name with a callback that builds its objects;
 * LoadSceneNow runs it immediately, while a reload stays pending until the next frame starts.
 * Surviving objects move to the persistent scene, which searches visit after the active one.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Keeper and Marker are empty types used by these tests alone, so a search by type can only
    /// hit objects made here.
    /// </summary>
    private sealed class Keeper : Component;

    private sealed class Marker : Component;

    [Fact]
    public void Reload_rebuilds_the_scene_and_keeps_objects_marked_to_survive()
    {
        var builds = 0;
        Runtime.Scenes.Register("Main", _ =>
        {
            builds++;
            new GameObject("scene").AddComponent<Probe>();
            // The keeper is made only in the first build, so finding the same instance after the
            // reload proves that it survived and wasn't built anew.
            if (builds == 1)
            {
                var keeper = new GameObject("keeper");
                keeper.AddComponent<Keeper>();
                Component.DontDestroyOnLoad(keeper);
            }
        });
        Runtime.Scenes.LoadSceneNow("Main");
        var firstScene = Runtime.Scenes.ActiveScene;
        var keeperComponent = Component.FindFirstObjectByType<Keeper>()!;
        Tick();
        Probe.Journal.Clear();

        Runtime.Scenes.ReloadActiveScene();
        Assert.True(Runtime.Scenes.IsLoadPending);
        Assert.Empty(Probe.Journal); // loads happen at the next frame start
        Tick();

        Assert.Equal(2, builds);
        // The old scene is torn down completely before the new one is built, and the new objects
        // start and update within that same frame.
        Assert.Equal(["scene:OnDisable", "scene:OnDestroy", "scene:Awake", "scene:OnEnable", "scene:Start", "scene:Update", "scene:LateUpdate"], Probe.Journal);
        Assert.False(firstScene.isLoaded);
        Assert.Same(keeperComponent, Component.FindFirstObjectByType<Keeper>());
        Assert.True(keeperComponent.gameObject.IsAlive);
        Assert.Same(Runtime.Scenes.Persistent, keeperComponent.gameObject.Scene);
        Assert.Single(Component.FindObjectsByType<Probe>());
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        // The name is checked during the call, not when the load would take place.
        Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadScene("Nope"));
    }

    [Fact]
    public void Surviving_a_load_applies_to_the_whole_hierarchy_of_the_root()
    {
        Runtime.Scenes.Register("A", _ => { });
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        child.AddComponent<Marker>();
        // Marking a child keeps its root as well. Scene A builds nothing, so whatever is found
        // afterwards has survived the load.
        Component.DontDestroyOnLoad(child);
        Runtime.Scenes.LoadSceneNow("A");

        Assert.True(root.IsAlive);
        Assert.NotNull(Component.FindFirstObjectByType<Marker>());
    }

    [Fact]
    public void Find_first_skips_inactive_objects_unless_asked()
    {
        var hidden = new GameObject("hidden", active: false);
        hidden.AddComponent<Marker>();
        var parent = new GameObject("parent", active: false);
        // This marker's own object isn't inactive, only its parent is, and the default search must
        // still skip it.
        new GameObject("child", parent.transform).AddComponent<Marker>();

        Assert.Null(Component.FindFirstObjectByType<Marker>());
        Assert.Same(hidden.GetComponent<Marker>(), Component.FindFirstObjectByType<Marker>(includeInactive: true));
        Assert.Equal(2, Component.FindObjectsByType<Marker>(includeInactive: true).Count);

        parent.SetActive(true);
        Assert.Same(parent.transform.GetChild(0).GetComponent<Marker>(), Component.FindFirstObjectByType<Marker>());
    }

    [Fact]
    public void Find_first_finds_disabled_components_but_not_destroyed_ones()
    {
        var go = new GameObject("go");
        var marker = go.AddComponent<Marker>();
        marker.enabled = false;
        Assert.Same(marker, Component.FindFirstObjectByType<Marker>());

        // No frame runs after this, so the object isn't removed yet, but searches must already
        // ignore it, even with inactive objects included.
        Component.Destroy(go);
        Assert.Null(Component.FindFirstObjectByType<Marker>());
        Assert.Null(Component.FindFirstObjectByType<Marker>(includeInactive: true));
    }

    [Fact]
    public void Find_first_looks_in_the_active_scene_before_the_persistent_one()
    {
        // The kept marker is the older one, so returning the local one shows that the scene
        // decides, not age.
        var kept = new GameObject("kept");
        kept.AddComponent<Marker>();
        Component.DontDestroyOnLoad(kept);
        var local = new GameObject("local").AddComponent<Marker>();

        Assert.Same(local, Component.FindFirstObjectByType<Marker>());
    }
}
