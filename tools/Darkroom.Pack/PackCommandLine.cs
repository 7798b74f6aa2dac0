/*
 * Turns the pack command's arguments into a PackOptions in one pass from left to right. Parse
 * splits each argument into a flag and an optional inline value, collects the settings in local
 * variables, and checks the required ones only after the loop. A null result has two meanings,
 * which the caller tells apart by the error text: set for a mistake, null for a request for help.
 * The first mistake ends the parse, so one message is reported at a time.
 */
namespace Darkroom.Pack;

/// <summary>Reads the pack command's flags; each takes its value as the next argument or after '='.</summary>
public static class PackCommandLine
{
    public const string Usage = """
        Usage: dotnet run -c Release --project tools/Darkroom.Pack -- --runtime RID [--runtime RID ...] --out DIR

          --runtime RID           linux-x64 (a .tar.gz and a .deb), win-x64 (a .zip), osx-arm64 or osx-x64
                                  (a .app in a .zip); repeat it, or give several separated by commas
          --out DIR               folder for the packages (made when missing)
          --work DIR              build in this folder and keep it (default: a temporary folder, deleted at the end)
          --no-ready-to-run       leave the game's code to the just-in-time compiler (measured: slower to start)
          --composite             one precompiled image of game and framework (measured: much larger, little quicker)
          --compress-executable   compress inside the single file too (measured: slower to start, hardly smaller)
          --trim                  trim unused code (not safe yet: the save files use reflection-based JSON)
          --help                  show this help

        """;

    /// <summary>The runtimes a package can be made for.</summary>
    public static readonly IReadOnlyList<string> KnownRuntimes = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>The options, or null with the reason in <paramref name="error"/>; null and no error for --help.</summary>
    public static PackOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var runtimes = new List<string>();
        string? outDir = null, workDir = null;
        bool readyToRun = true, composite = false, compress = false, trim = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=');
            // Only arguments with two dashes are split, at their first '='. "--out=a=b" gives the
            // flag "--out" and the value "a=b", while "-o=dist" stays whole and ends as an unknown
            // argument.
            var flag = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            string? Value()
            {
                if (flag.Length < arg.Length) return arg[(flag.Length + 1)..];
                // The local function shares the loop's i, so advancing it here keeps the loop from
                // reading the value as a flag. A flag at the very end yields null, which the
                // callers reject together with blank values such as "--out=".
                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (flag)
            {
                case "--help" or "-h":
                    // Leaves error null, which marks this as a request for help; arguments after
                    // it are not looked at.
                    return null;
                case "--runtime" or "-r":
                    var list = Value();
                    if (string.IsNullOrWhiteSpace(list)) return Fail("--runtime needs a runtime", out error);
                    // A value of just "," passes the blank check above but yields no entries, so
                    // it is caught by the count check after the loop.
                    foreach (var rid in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!KnownRuntimes.Contains(rid))
                            return Fail($"--runtime takes {string.Join(", ", KnownRuntimes)}, not '{rid}'", out error);
                        // Keeps the first position of a repeated runtime:
                        // "win-x64,linux-x64,win-x64" gives win-x64, then linux-x64.
                        if (!runtimes.Contains(rid)) runtimes.Add(rid);
                    }
                    break;
                case "--out" or "-o":
                    outDir = Value();
                    if (string.IsNullOrWhiteSpace(outDir)) return Fail("--out needs a folder", out error);
                    break;
                case "--work":
                    workDir = Value();
                    if (string.IsNullOrWhiteSpace(workDir)) return Fail("--work needs a folder", out error);
                    break;
                case "--no-ready-to-run":
                    readyToRun = false;
                    break;
                case "--composite":
                    composite = true;
                    break;
                case "--compress-executable":
                    compress = true;
                    break;
                case "--trim":
                    trim = true;
                    break;
                default:
                    return Fail($"unknown argument '{arg}'", out error);
            }
        }
        if (runtimes.Count == 0) return Fail("--runtime is missing", out error);
        if (outDir == null) return Fail("--out is missing", out error);
        return new PackOptions { Runtimes = runtimes, OutDir = outDir, WorkDir = workDir, ReadyToRun = readyToRun, Composite = composite, CompressExecutable = compress, Trim = trim };
    }

    /// <summary>
    /// Returns null as a PackOptions so that a caller can set the error and leave Parse in one
    /// return statement.
    /// </summary>
    private static PackOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
