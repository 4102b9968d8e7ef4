// The engine's facades are process-wide, and the window tests share one display: run one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
