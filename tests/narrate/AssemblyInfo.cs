// The engine has one current instance per thread, and the narration manager keeps static state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
