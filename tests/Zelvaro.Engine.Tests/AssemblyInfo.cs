// The engine's facades (the log, the preference store) are static, so tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
