using Xunit;

// the shared random generator and the current runtime are process- or thread-wide: tests take turns
[assembly: CollectionBehavior(DisableTestParallelization = true)]
