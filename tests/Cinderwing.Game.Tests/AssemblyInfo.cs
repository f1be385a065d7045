// Game components keep class-level state, as the game's design has it: run the game tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
