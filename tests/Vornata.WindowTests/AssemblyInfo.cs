// One window and the thread that owns it serve every test, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
