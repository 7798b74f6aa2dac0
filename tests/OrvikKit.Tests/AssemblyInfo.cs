using OrvikKit.Tests;

// each test runs in a run context of its own, so the test classes run side by side
[assembly: OwnRunContext]
