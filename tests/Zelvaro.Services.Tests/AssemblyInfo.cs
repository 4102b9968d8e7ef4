// The tests that drive the game's own uploader use the engine's HTTP and network facades, which are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
