using Xunit;

// the games share one X server, and a click lands on whichever window is on top there
[assembly: CollectionBehavior(DisableTestParallelization = true)]
