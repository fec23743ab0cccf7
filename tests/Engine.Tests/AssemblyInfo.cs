// The engine keeps static state (scene, clock, frame services); its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
