// The engine world and the framework's class-wide state are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
