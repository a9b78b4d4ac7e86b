// Channels, singletons and the remote configuration are process-wide: tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
