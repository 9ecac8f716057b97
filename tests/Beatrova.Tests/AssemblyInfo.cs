// The runtime has process-wide instances (the current engine, the game's managers), so test
// classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
