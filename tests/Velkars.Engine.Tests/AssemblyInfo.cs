// Engine state is process-wide (one world per host), so tests that drive a host run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
