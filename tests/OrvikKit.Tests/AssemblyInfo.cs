using Xunit;

// the services are process-wide and each test runs its own game on its own thread
[assembly: CollectionBehavior(DisableTestParallelization = true)]
