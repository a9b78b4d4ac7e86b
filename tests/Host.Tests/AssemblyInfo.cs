// Singleton instances, channels and the current engine are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
