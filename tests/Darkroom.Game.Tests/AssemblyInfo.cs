using Darkroom.Game.Tests;
using Xunit;

// each test runs in a run context of its own, so the test classes run side by side; four at a time finish as
// soon as more would (the longest classes set the pace) and leave the machine's other cores to the services the
// tests start and to the other test projects beside them
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
[assembly: OwnRunContext]
