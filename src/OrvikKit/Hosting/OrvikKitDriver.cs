using Darkroom.Engine.Scene;

namespace Orvik.Hosting;

/// <summary>
/// The services' foothold in the running game, on an object that survives scene loads: each frame it runs
/// the work handed to the main thread and advances the card on screen by the unscaled frame time.
/// </summary>
public sealed class OrvikKitDriver : Component
{
    internal OrvikKitServices? Services { get; set; }

    protected override void Update()
    {
        if (Services == null) return;
        Services.RunMainThreadWork();
        Services.Overlays.Tick(Clock.UnscaledDeltaTime);
    }
}
