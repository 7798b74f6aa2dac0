/*
 * Builds a grammar of the commands and their flags, parses the arguments against it and answers
 * with null or an exit code. The grammar serves only to check: its actions do nothing, and parsed
 * values other than the version flag are dropped, because each command reads the raw arguments
 * again. A flag therefore has to be declared here as well as read by its command, or it is refused
 * before the command sees it. The small factories at the end fix what kind of value a flag
 * accepts.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using Darkroom.RenderService.Backends;

namespace Darkroom.RenderTools;

/// <summary>
/// Every tool command with the flags it takes, checked before the command runs: an unknown flag, a stray
/// word or a value of the wrong kind is refused in one line with exit code 2; each command has --help and
/// --version. The commands themselves then read their flags as before.
/// </summary>
public static class ToolCommandLine
{
    /// <summary>The exit code of a command line the tools cannot run with.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Checks the arguments; null when they may run, else the exit code to end with (0 after --help or --version).</summary>
    public static int? Check(string[] args)
    {
        // One instance is shared by the root and each command, so a single lookup after parsing
        // finds the flag wherever it was typed.
        var version = new Option<bool>("--version") { Description = "print the version" };
        var root = new RootCommand("The render service's tools: example gallery, load tests, benchmarks and the check of a real diffusion server.");
        // The library's own version option has the same name and would clash with the one above.
        // ToList takes a copy, since the loop removes from the list it searches.
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(builtIn);
        root.Options.Add(version);
        // With an action of its own, the root counts as runnable: an empty command line is then no
        // parse error and reaches the root check further down.
        root.SetAction(_ => 0);

        // Takes options and arguments only; another kind of symbol fails the cast. Arguments are
        // positional, so their order in the call is their order on the command line.
        Command Add(string name, string description, params Symbol[] symbols)
        {
            var command = new Command(name, description) { version };
            foreach (var symbol in symbols)
            {
                if (symbol is Option option) command.Options.Add(option);
                else command.Arguments.Add((Argument)symbol);
            }
            command.SetAction(_ => 0);
            root.Subcommands.Add(command);
            return command;
        }

        Add("gallery", "write the example gallery", new Argument<string>("FOLDER") { Arity = ArgumentArity.ZeroOrOne, Description = "where (default docs/gallery)" });
        var service = Text("--service", "run this build of the service (a Darkroom.RenderService.dll)");
        // Only the form of each flag is checked, not how flags combine: --token-file without --url
        // passes here.
        Add("loadtest", "load-test a service it starts on loopback, or the front ends given with --url",
            Whole("--jobs"), Whole("--clients"), Whole("--poll-ms"), Whole("--minutes"), Many("--url", "a front end to drive (repeatable)"),
            Flag("--instant"), Flag("--any-picture"), Text("--token-file", "the bearer token for --url"), Text("--secret-file", "the secret of --url's service"), service,
            Flag("--mutate"), Whole("--uploads"), Whole("--result-lifetime"), Whole("--seed"), Many("--env", "NAME=VALUE for the service (repeatable)"),
            Many("--service-arg", "an argument for the service (repeatable)"));
        Add("startup", "time the service from start to its first answer", Whole("--runs"));
        // The flag names come from BackendSettings.Flags, and TryBackendCommand reads its values
        // by the same positions, so the order of that array matters in both places. SERVER is
        // optional because Flags[0] can name the server instead; when neither does, the command
        // itself refuses with 2.
        Add("try-backend", "one real job on a diffusion server",
            new Argument<string>("SERVER") { Arity = ArgumentArity.ZeroOrOne, Description = "comfyui=URL or a1111=URL" },
            Text("--out", "where the pictures go (default: a new temporary folder)"), Whole("--seconds"),
            Text(BackendSettings.Flags[0], "comfyui=URL or a1111=URL"), Text(BackendSettings.Flags[1], "the ComfyUI workflow"),
            Text(BackendSettings.Flags[2], "the checkpoint"), Text(BackendSettings.Flags[3], "the scribble ControlNet model"));
        // A least value of 0 lets --port 0 and --hold-first-ms 0 through, while -1 is refused.
        Add("instant-backend", "a web UI stand-in that answers every job at once", Whole("--port", 0), Whole("--hold-first-ms", 0));
        Add("hostile-backend", "the service's peak memory in front of a hostile ComfyUI stand-in",
            new Argument<string>("KIND") { Arity = ArgumentArity.ZeroOrOne, Description = "big or previews" }, Whole("--jobs"), Whole("--previews"), service);
        Add("scaleout", "front ends and workers on one Redis, on loopback",
            Whole("--jobs"), Whole("--clients"), Whole("--visibility"), Whole("--kept"), Whole("--poll-ms"), Whole("--minutes"), Whole("--rounds"),
            Text("--layouts", "front ends x workers, comma separated (default 1x2,2x4)"), Text("--summary", "a file for the summary"));

        var parsed = root.Parse(args);
        // Errors come before the version flag, so --version next to an unknown flag still ends
        // with 2. Only the first error is shown, its full stop trimmed because the message adds
        // one.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"Darkroom.RenderTools: {parsed.Errors[0].Message.TrimEnd('.')}. (--help lists the commands and their options)");
            return UsageExitCode;
        }
        if (parsed.GetValue(version))
        {
            Console.WriteLine($"Darkroom.RenderTools {typeof(ToolCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion}");
            return 0;
        }
        if (parsed.Action is HelpAction) return parsed.Invoke();
        // No command was named: the help text is printed by parsing --help afresh, but the exit
        // code is 2, since nothing was run.
        if (parsed.CommandResult.Command == root)
        {
            parsed = root.Parse(["--help"]);
            parsed.Invoke();
            return UsageExitCode;
        }
        return null;
    }

    private static Option<int> Whole(string name, int least = 1)
    {
        var option = new Option<int>(name) { Description = least > 0 ? "a whole number from 1" : "a whole number", HelpName = "N" };
        // AllowLeadingSign makes a negative such as -3 parse, so it gets this range message. With
        // least 1, "--jobs 0" gives "--jobs takes a whole number from 1, not 0".
        option.Validators.Add(result =>
        {
            // the conversion's own error comes first for a value that is no number; this one is for a number too small
            foreach (var token in result.Tokens)
                if (int.TryParse(token.Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value) && value < least)
                    result.AddError($"{name} takes a whole number from {least}, not {value}");
        });
        return option;
    }

    private static Option<string> Text(string name, string description) => new(name) { Description = description };

    /// <summary>
    /// The array type is what lets the flag repeat: --url A --url B parses as two values.
    /// </summary>
    private static Option<string[]> Many(string name, string description) => new(name) { Description = description };

    private static Option<bool> Flag(string name) => new(name);
}
