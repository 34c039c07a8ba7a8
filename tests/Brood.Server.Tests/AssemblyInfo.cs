// The game's clients run on the engine, which keeps its state in statics: tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
