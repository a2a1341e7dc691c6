// The game keeps its managers and player record in static state; its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
