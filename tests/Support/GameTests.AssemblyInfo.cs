// Game components keep class-level state, as the game's design has it: within one process the game
// tests run one at a time (the projects, each a process of its own, run side by side).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
