// The runtime context is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
