// Engine.Current is one process-wide world: test classes that build engines must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
