// The engine keeps its state in statics (time, scenes, the object registry), so tests in one
// assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
