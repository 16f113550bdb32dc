// The world is a process-wide current object, and the window tests share one display: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
