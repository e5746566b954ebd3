// The game keeps process-wide state (deferred calls, the random generator, the number formatter).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
