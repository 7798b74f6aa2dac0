using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

// the games share one X server, and a click lands on whichever window is on top there
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// each test's games and sound servers leave what they showed in a file of that test, for the CI script
[assembly: KeepsDiagnostics]
