// The host keeps one current world and static services; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
