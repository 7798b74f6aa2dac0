using Darkroom.Game.Tests;
using Xunit;

// tests take turns until running them side by side is proven stable
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// each test runs in a run context of its own
[assembly: OwnRunContext]
