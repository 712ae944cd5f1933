// The engine's static facades read the most recently created runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
