// The game keeps its profile and managers in statics, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
