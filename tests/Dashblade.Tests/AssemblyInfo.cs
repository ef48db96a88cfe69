// Hosts share static state (the world and the game's singletons), so tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
