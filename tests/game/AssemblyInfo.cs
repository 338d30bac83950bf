// Game components publish static instances; tests run one engine at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
