// Hosts share process-wide state by design (the running engine, the game's statics): never run them in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
