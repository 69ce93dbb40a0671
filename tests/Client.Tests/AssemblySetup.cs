// Engine state (time, scenes, singletons) is process-wide, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
