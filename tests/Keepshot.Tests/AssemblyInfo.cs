// Game state such as singletons lives in static fields; tests that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
