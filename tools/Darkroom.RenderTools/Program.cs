/*
 * Chooses a command by the first argument, hands it the remaining ones unparsed and returns its
 * exit code to the shell. The patterns are tried from top to bottom, so the loadtest line with
 * --mutate has to stay above the plain one, which would match the same arguments.
 */
using Darkroom.RenderTools;

// A list pattern without a slice needs the exact count, so gallery with two folders falls through
// to the usage text.
return args switch
{
    ["gallery", var folder] => GalleryCommand.Run(folder),
    ["gallery"] => GalleryCommand.Run("docs/gallery"),
    ["loadtest", .. var rest] when rest.Contains("--mutate") => await MutatedLoadCommand.RunAsync(rest),
    ["loadtest", .. var rest] => await LoadTestCommand.RunAsync(rest),
    ["startup", .. var rest] => await StartupCommand.RunAsync(rest),
    ["try-backend", .. var rest] => await TryBackendCommand.RunAsync(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        Usage:
          Darkroom.RenderTools gallery [FOLDER]                   writes the example gallery (default docs/gallery)
          Darkroom.RenderTools loadtest [--jobs 200] [--clients 16]  load-tests a service it starts on loopback
          Darkroom.RenderTools loadtest --mutate [--uploads 10000] [--clients 8] [--result-lifetime 60] [--env NAME=VALUE]
                                                                  damaged uploads; memory at start, peak, after expiry
          Darkroom.RenderTools startup [--runs 10]                times the service from start to its first answer
          Darkroom.RenderTools try-backend comfyui=URL|a1111=URL [--out DIR] [--render-workflow FILE]
                               [--render-checkpoint NAME] [--render-controlnet NAME] [--seconds 120]
                                                                  one real job on a diffusion server; writes its pictures to DIR
        """);
    // Differs from the 1 with which the load tests report a failed run, so a script can tell a
    // mistyped command from a bad result.
    return 2;
}
