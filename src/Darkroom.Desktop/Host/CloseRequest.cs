using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Host;

/// <summary>Turns SIGTERM and SIGINT into a request to finish the current frame and quit cleanly.</summary>
internal sealed class CloseRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public CloseRequest()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // the main loop closes the window and saves; the process must not die mid-frame
                    context.Cancel = true;
                    Signal ??= context.Signal.ToString();
                    requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // platforms without the signal close through the window only
            }
        }
    }

    public bool IsRequested => requested;

    /// <summary>The first signal that asked to close, or null.</summary>
    public string? Signal { get; private set; }

    public void Request() => requested = true;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
