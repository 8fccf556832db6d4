// Runtimes, the event bus and the singletons are process-wide state: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
