// The world is a process-wide current object, and the game keeps process-wide singletons; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
