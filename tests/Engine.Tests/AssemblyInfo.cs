// The engine keeps one scene and one clock: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
