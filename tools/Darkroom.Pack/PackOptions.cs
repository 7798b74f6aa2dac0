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

    /// <summary>
    /// Precompiles the game's own assemblies to machine code (ReadyToRun; the framework comes precompiled):
    /// on, since it cut the linux-x64 cold start by a quarter to a third (290 to 220 ms) for 3.6 MB more in the
    /// .tar.gz (bench/Package/run.sh).
    /// </summary>
    public bool ReadyToRun { get; init; } = true;

    /// <summary>
    /// Compiles the framework again with the game into one composite ReadyToRun image: off, since it started up
    /// to 45 ms sooner than the plain ReadyToRun build but made the .tar.gz 67 MB, past the 60 MB aimed for.
    /// </summary>
    public bool Composite { get; init; }

    /// <summary>
    /// Compresses the assemblies inside the single file: off, since the packages are compressed archives
    /// already and it made every start about 100 ms slower for a .tar.gz 1.6 MB smaller and a .deb 13 MB
    /// larger (bench/Package/run.sh).
    /// </summary>
    public bool CompressExecutable { get; init; }

    /// <summary>Trims unused framework code: off, since the window and 2D libraries were not shown safe with it.</summary>
    public bool Trim { get; init; }
}
