/*
 * Checks that the current runtime belongs to the flow of execution and not to the whole process.
 * One test ticks two runtimes in turn and compares what a component sees in its update, in pool
 * work and in the posted callback; the other creates runtimes in parallel tasks and looks at them
 * again after awaits. Creating, ticking or calling MakeCurrent each switches the caller's current
 * runtime.
 */
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests;

/// <summary>Which runtime <see cref="EngineRuntime.Current"/> is, with several alive in one process.</summary>
public sealed class CurrentRuntimeTests
{
    private sealed class Owner : Component
    {
        public EngineRuntime? SeenInUpdate;
        public EngineRuntime? SeenInPosted;
        public EngineRuntime? SeenOnThePool;

        protected internal override void Update()
        {
            SeenInUpdate = EngineRuntime.Current;
            var main = EngineRuntime.Current.MainThread;
            // The first delegate runs on the pool and its result is handed to the second, which
            // runs later as posted work, so SeenInPosted is set last and marks the round trip as
            // complete.
            main.RunInBackground(() => EngineRuntime.Current, seen => { SeenOnThePool = seen; SeenInPosted = EngineRuntime.Current; }, _ => { });
        }
    }

    [Fact]
    public void A_frame_its_posted_work_and_its_pool_work_see_the_runtime_that_runs_it_whichever_was_made_last()
    {
        var a = EngineRuntime.Create(new FakeTimeProvider());
        var ownerA = new GameObject("a").AddComponent<Owner>();
        var b = EngineRuntime.Create(new FakeTimeProvider());
        var ownerB = new GameObject("b").AddComponent<Owner>();
        Assert.Same(b, EngineRuntime.Current);

        // Pool work finishes at its own pace, so frames repeat until both callbacks have run; 200
        // rounds of at most 5 ms waiting keep a lost callback from hanging the test.
        for (var i = 0; i < 200 && (ownerA.SeenInPosted is null || ownerB.SeenInPosted is null); i++)
        {
            a.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(5));
            a.Tick();
            b.Tick();
        }

        Assert.Equal((a, a, a), (ownerA.SeenInUpdate, ownerA.SeenOnThePool, ownerA.SeenInPosted));
        Assert.Equal((b, b, b), (ownerB.SeenInUpdate, ownerB.SeenOnThePool, ownerB.SeenInPosted));
        // The caller's flow goes on with the runtime it ticked last; MakeCurrent switches it back.
        Assert.Same(b, EngineRuntime.Current);
        a.MakeCurrent();
        Assert.Same(a, EngineRuntime.Current);
    }

    [Fact]
    public async Task Runtimes_made_in_parallel_flows_each_stay_current_in_their_own()
    {
        var seen = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            var mine = EngineRuntime.Create(new FakeTimeProvider());
            await Task.Yield();
            // The object lands in whichever runtime is current after the await, so a root count of
            // 1 per runtime shows that no flow leaked into another.
            new GameObject("mine");
            await Task.Delay(10);
            return (mine, current: EngineRuntime.Current, objects: mine.Scenes.ActiveScene.RootObjects.Count);
        })));

        Assert.All(seen, s => Assert.Same(s.mine, s.current));
        Assert.All(seen, s => Assert.Equal(1, s.objects));
        Assert.Equal(4, seen.Select(s => s.mine).Distinct().Count());
    }
}
