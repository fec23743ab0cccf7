// The engine keeps its scene, clock and input in static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
