namespace Darkroom.Pack;

/// <summary>What the pack command was asked to make.</summary>
public sealed record PackOptions
{
    /// <summary>The runtimes packages are made for, in the order given, each once.</summary>
    public required IReadOnlyList<string> Runtimes { get; init; }

    /// <summary>The folder the packages are written to.</summary>
    public required string OutDir { get; init; }

    /// <summary>Where the builds happen; a fresh temporary folder, deleted afterwards, when null.</summary>
    public string? WorkDir { get; init; }

    /// <summary>Precompiles the game's code to the runtime's machine code (ReadyToRun).</summary>
    public bool ReadyToRun { get; init; } = true;

    /// <summary>Trims unused framework code: off, since the window and 2D libraries were not shown safe with it.</summary>
    public bool Trim { get; init; }
}
