// The engine keeps its scene, time and input state in static context, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
