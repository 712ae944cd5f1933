// The engine's static facades read the most recently created runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test fails when it logs an error it did not declare.
[assembly: Velmora.Tests.FailOnStrayErrors]
