using Xunit;

namespace Darkroom.Game.Tests;

/// <summary>
/// Tests that set the process's environment variables, which a run context cannot keep apart: they run one after
/// another once every other test is done.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "Process environment";
}
