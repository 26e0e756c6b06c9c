// Physics worlds stepped on several threads at once stop being bit-identical (the library keeps
// shared state), so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
