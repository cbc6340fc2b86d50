// The engine's state is static, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
