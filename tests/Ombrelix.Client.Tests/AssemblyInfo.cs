// Test classes run in parallel: each test's runtime has a session of its own. What is still process-wide (the
// engine's log: its sinks, level and secrets) is used only by the tests of the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
