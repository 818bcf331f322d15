// Game behaviours share the two process-wide records (progress and settings), so the game's
// tests run one after another rather than side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
