// The engine's facades (HTTP, network reachability, the log) are static; tests that set them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
