// Hosts make their runtime the current one, so tests that use them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
