// The game keeps its state in class-wide fields (coins, sound requests, the stage tally), and
// each engine is current on its own thread, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
