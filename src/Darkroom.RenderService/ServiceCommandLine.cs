using System.CommandLine;

namespace Darkroom.RenderService;

/// <summary>
/// The standalone service's commands and flags: "serve" (the default), "worker" and "token", each with
/// --help and --version. Settings of the "RenderService" section pass as --RenderService:Name=Value; any
/// other word is refused.
/// </summary>
public sealed class ServiceCommandLine
{
    public Option<string> SecretFile { get; } = new("--secret-file") { Description = "read the signing secret (at least 32 bytes) from this file instead of DARKROOM_RENDER_SECRET", HelpName = "PATH" };
    public Option<string> Days { get; } = new("--days") { Description = "the token expires after this many days (none unless given)", HelpName = "N" };
    public Option<string> JobStore { get; } = new("--job-store") { Description = "memory (this process, the default) or redis=HOST:PORT, or a full Redis client configuration (Sentinel, TLS)", HelpName = "STORE" };
    public Option<string> Workers { get; } = new("--workers") { Description = "pictures made at once in this process (0: a front end only, with Redis)", HelpName = "N" };
    public Option<string> Urls { get; } = new("--urls") { Description = "where to listen (default http://127.0.0.1:5055)", HelpName = "URL" };
    public Option<string> Backend { get; } = new("--render-backend") { Description = "who makes the pictures: local (default), comfyui=URL or a1111=URL", HelpName = "KIND" };
    public Option<string> Workflow { get; } = new("--render-workflow") { Description = "the ComfyUI workflow (API format) to run instead of the shipped one", HelpName = "FILE" };
    public Option<string> Checkpoint { get; } = new("--render-checkpoint") { Description = "the diffusion server's checkpoint to use", HelpName = "NAME" };
    public Option<string> ControlNet { get; } = new("--render-controlnet") { Description = "the diffusion server's scribble ControlNet model to use", HelpName = "NAME" };
    public Option<bool> Version { get; } = new("--version") { Description = "print the version, the same as the game's" };

    /// <summary>The commands, parsed with <see cref="Command.Parse(IReadOnlyList{string}, ParserConfiguration?)"/>.</summary>
    public RootCommand Root { get; }

    public ServiceCommandLine()
    {
        Root = new RootCommand("The Doodle Darkroom render service: listens for sketches and makes their pictures (serve, the default). " +
            "Settings: --RenderService:Name=Value, for example --RenderService:JobTimeout=00:01:00.");
        // ours prints the program's name with the version, on every command
        foreach (var builtIn in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(builtIn);
        var serve = new Command("serve", "listen for sketches until Ctrl+C (the default)");
        var worker = new Command("worker", "run picture workers on a shared Redis, with no listener");
        var token = new Command("token", "print a bearer token for the secret");
        foreach (var command in new Command[] { Root, serve, worker })
        {
            foreach (var option in new Option[] { SecretFile, JobStore, Workers, Backend, Workflow, Checkpoint, ControlNet, Version }) command.Options.Add(option);
            // the configuration keys are left over, and checked by ConfigurationKeys
            command.TreatUnmatchedTokensAsErrors = false;
            // the work is done by the caller of Parse; an action here only makes the command runnable without a subcommand
            command.SetAction(_ => 0);
        }
        token.SetAction(_ => 0);
        Root.Options.Add(Urls);
        serve.Options.Add(Urls);
        foreach (var option in new Option[] { SecretFile, Days, Version }) token.Options.Add(option);
        Root.Subcommands.Add(serve);
        Root.Subcommands.Add(worker);
        Root.Subcommands.Add(token);
    }

    /// <summary>
    /// The words left over, as configuration arguments: each must be --RenderService:Name=Value (or the name and
    /// its value as two words) with a name of the section. Throws for anything else.
    /// </summary>
    public static IEnumerable<string> ConfigurationKeys(IReadOnlyList<string> unmatched)
    {
        var prefix = "--" + RenderServiceOptions.Section + ":";
        var keys = new List<string>();
        for (var i = 0; i < unmatched.Count; i++)
        {
            var word = unmatched[i];
            if (!word.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                throw new StandaloneCommand.UsageException(word.StartsWith('-') ? $"unknown option '{word}'" : $"unexpected '{word}'");
            var equals = word.IndexOf('=');
            var name = equals < 0 ? word[prefix.Length..] : word[prefix.Length..equals];
            if (!OptionsBinding.IsSetting(name))
                throw new StandaloneCommand.UsageException($"{RenderServiceOptions.Section}:{name} is not a setting (the settings are {string.Join(", ", OptionsBinding.Names)})");
            if (equals < 0)
            {
                if (i + 1 >= unmatched.Count) throw new StandaloneCommand.UsageException($"{word} needs a value");
                keys.Add(word + "=" + unmatched[++i]);
            }
            else keys.Add(word);
        }
        return keys;
    }
}
