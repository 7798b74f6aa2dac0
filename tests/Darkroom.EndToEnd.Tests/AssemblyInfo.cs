using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

// The games that are clicked share one X server, where a click lands on whichever window is on top: their tests
// take turns in one collection (SharedDisplay). The gallery starts an X server of its own and runs beside them.
[assembly: CollectionBehavior(MaxParallelThreads = 2)]

// each test's games and sound servers leave what they showed in a file of that test, for the CI script
[assembly: KeepsDiagnostics]
