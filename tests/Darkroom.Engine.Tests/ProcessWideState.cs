using Xunit;

namespace Darkroom.Engine.Tests;

/// <summary>
/// The tests that change what the engine keeps for the whole process (the app's folders, the current settings
/// store, the log's sinks) run one after another and apart from the rest; every other test runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide engine state";
}
