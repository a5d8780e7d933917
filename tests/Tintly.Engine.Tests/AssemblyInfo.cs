// the engine keeps its world in statics: tests run one after another
[assembly: CollectionBehavior(DisableTestParallelization = true)]
