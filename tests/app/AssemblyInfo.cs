// Runs of the game share the process-wide engine: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
