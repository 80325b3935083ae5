// The engine's time, screen and current loop are process-wide, as in the game; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
