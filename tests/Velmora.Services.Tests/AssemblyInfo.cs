// One log serves the whole process, so tests run one at a time and each sees only its own errors.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test fails when it logs an error it did not declare.
[assembly: Velmora.Tests.FailOnStrayErrors]
