// The world is a process-wide current object; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
