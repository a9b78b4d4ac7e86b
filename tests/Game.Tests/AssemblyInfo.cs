// Singletons and Config.Remote are process-wide, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
