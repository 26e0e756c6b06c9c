// The physics library keeps shared pools between worlds, so worlds must not step on two threads at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
