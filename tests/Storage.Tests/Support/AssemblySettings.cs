// The logger, the remote user-id function and the data directory are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
