// The host keeps one current world, the device facts and one native window; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
