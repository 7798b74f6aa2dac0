using System.Runtime.InteropServices;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Http;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService;

/// <summary>
/// "Darkroom.RenderService worker": picture workers on the service's Redis with no HTTP listener, until
/// Ctrl+C or SIGTERM, which hands unfinished jobs back to the other workers.
/// </summary>
public static class WorkerCommand
{
    /// <summary>Runs the workers; returns the process exit code (2 for a setting it cannot use).</summary>
    public static async Task<int> RunAsync(string[] args, JwtHs256 signer, BackendSettings backendSettings)
    {
        // The same sources as the HTTP service reads: appsettings.json beside the program, the environment, the command line.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        RenderServiceOptions options;
        try
        {
            options = OptionsBinding.Read(configuration);
            if (!JobStoreSettings.Parse(options.JobStore).IsRedis) throw new ArgumentException("worker needs --job-store redis=HOST:PORT");
            if (options.Workers == 0) throw new ArgumentException("worker needs at least one worker (--workers N, N from 1)");
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }

        using var logs = LoggerFactory.Create(logging => logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss.fff ";
        }));
        var logger = logs.CreateLogger("Darkroom.RenderService");
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Cancel();
        });

        var backend = backendSettings.Create(new PictureMaker());
        var check = BackendStartupCheck.Run(backend, logger);
        await using (var store = await JobStores.StartAsync(options, backend, SketchUpload.ReadAccepted, signer.ServiceId, TimeProvider.System, logger))
        {
            Console.WriteLine($"Render worker running: {options.EffectiveWorkers} picture workers");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        await check;
        (backend as IDisposable)?.Dispose();
        return 0;
    }
}
