// The game keeps its state in class-wide fields (coins, sound requests, the stage tally), and
// each engine is current on its own thread, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// After every test: nothing of its game's launch is left for the next one.
[assembly: Tumblewick.Tests.LaunchLeftBehind]
