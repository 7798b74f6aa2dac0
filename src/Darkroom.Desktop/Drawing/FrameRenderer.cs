using Darkroom.Desktop.Automation;
using Darkroom.Desktop.Host;
using Darkroom.Engine.Scene;
using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>Draws one frame of the active scene: the world through each camera, then the interface on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>The colour behind everything when no camera clears the screen.</summary>
    public static readonly Color Backdrop = new(24, 22, 28, 255);

    private readonly FontLibrary fonts;
    private readonly List<IDrawPass> passes = new();
    private readonly List<IUiMapSource> uiMapSources = new();

    public FrameRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    public IReadOnlyList<IUiMapSource> UiMapSources => uiMapSources;

    public void Draw(Runtime runtime)
    {
        Raylib.ClearBackground(Backdrop);
        foreach (var pass in passes) pass.Draw(runtime);
    }

    public void Dispose()
    {
        foreach (var pass in passes)
            if (pass is IDisposable disposable) disposable.Dispose();
        passes.Clear();
    }
}
