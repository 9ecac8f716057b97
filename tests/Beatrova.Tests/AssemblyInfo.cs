// The runtime has process-wide instances (the current engine, the game's managers), so every test
// class shares one collection and they run one after another. A class that makes no engine and
// touches no process-wide instance (the song data and statistics) names a collection of its own
// and runs beside that one; the named collections that do need the engine or a display say so
// with DisableParallelization.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
