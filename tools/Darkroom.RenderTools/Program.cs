/*
 * Picks a command by the first argument and hands over what follows it, so options are read by the
 * command itself. The arguments go through a check first, which can end the run before a command
 * starts. What the chosen command returns becomes the exit code of the process; arguments that
 * match no command print the usage to the error stream.
 */
using Darkroom.RenderTools;

// A non-null result is an exit code and is returned at once; null lets the choice below go on.
if (ToolCommandLine.Check(args) is { } refused) return refused;

// Arms are tried from the top, so loadtest with --mutate among its options must stand before plain
// loadtest, which would otherwise take it. The gallery arms match one or two arguments exactly:
// "gallery a b" falls through to the usage.
return args switch
{
    ["gallery", var folder] => GalleryCommand.Run(folder),
    ["gallery"] => GalleryCommand.Run("docs/gallery"),
    ["loadtest", .. var rest] when rest.Contains("--mutate") => await MutatedLoadCommand.RunAsync(rest),
    ["loadtest", .. var rest] => await LoadTestCommand.RunAsync(rest),
    ["startup", .. var rest] => await StartupCommand.RunAsync(rest),
    ["try-backend", .. var rest] => await TryBackendCommand.RunAsync(rest),
    ["instant-backend", .. var rest] => await InstantBackend.RunAsync(rest),
    ["hostile-backend", .. var rest] => await HostileBackendCommand.RunAsync(rest),
    ["scaleout", .. var rest] => await ScaleOutCommand.RunAsync(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        Usage:
          Darkroom.RenderTools gallery [FOLDER]                   writes the example gallery (default docs/gallery)
          Darkroom.RenderTools loadtest [--jobs 200] [--clients 16] [--url URL ...] [--instant|--any-picture] [--token-file FILE]
                                                                  load-tests a service it starts on loopback, or the
                                                                  front ends given with --url, in turn
          Darkroom.RenderTools instant-backend [--port N] [--hold-first-ms MS]
                                                                  a web UI stand-in that answers every job at once
          Darkroom.RenderTools scaleout [--jobs 2000] [--clients 32]  front ends and workers on one Redis, on loopback:
                                                                  throughput, recovery, memory per kept result
          Darkroom.RenderTools loadtest --mutate [--uploads 10000] [--clients 8] [--result-lifetime 60] [--env NAME=VALUE]
                                                                  damaged uploads; memory at start, peak, after expiry
          Darkroom.RenderTools hostile-backend big|previews [--jobs 16]
                                                                  peak memory of the service in front of a ComfyUI stand-in
                                                                  sending 4096 x 4096 pictures or 8 MB previews
          Darkroom.RenderTools startup [--runs 10]                times the service from start to its first answer
          Darkroom.RenderTools try-backend comfyui=URL|a1111=URL [--out DIR] [--render-workflow FILE]
                               [--render-checkpoint NAME] [--render-controlnet NAME] [--seconds 120]
                                                                  one real job on a diffusion server; writes its pictures to DIR
        """);
    // The scale-out command also gives 2 when it cannot start for want of redis-server, and 1 when
    // jobs went wrong.
    return 2;
}
