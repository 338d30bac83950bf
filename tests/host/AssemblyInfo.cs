// The engine has one current instance per thread; test classes share the static game state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
