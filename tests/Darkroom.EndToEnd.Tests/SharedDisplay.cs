using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The tests whose games share the one X server and its pointer: they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SharedDisplay
{
    public const string Name = "shared display";
}
