// The game keeps its shared state in static controllers, as its design asks, so tests that build a
// runtime must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
