using Darkroom.Desktop.Automation;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>Draws one frame of the active scene: the world through each screen camera, then the interface on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>The colour behind everything when no camera clears the screen.</summary>
    public static readonly Color Backdrop = new(24, 22, 28, 255);

    private readonly ShaderLibrary shaders;
    private readonly TextureCache textures = new();
    private readonly MeshCache meshes = new();
    private readonly WorldPass world;
    private readonly UiPass ui;
    private readonly IUiMapSource[] uiMapSources = [new UiControlsSource()];

    public FrameRenderer(FontSet fonts)
    {
        shaders = new ShaderLibrary(KnownShaders);
        // compile now: a program that does not compile should stop the game at start, not mid-scene
        _ = shaders.Standard;
        textures.WarmUpMipmaps();
        ui = new UiPass(fonts, textures);
        world = new WorldPass(shaders, textures, meshes, ui);
    }

    /// <summary>
    /// The display shader names the engine's materials use: the renderers' default and the particles' blended
    /// dots. Others draw with the same program after one warning, since its uniforms cover every property.
    /// </summary>
    public static readonly string[] KnownShaders = [Renderer.DefaultShaderName, WorldPass.TransparentShader];

    public IReadOnlyList<IUiMapSource> UiMapSources => uiMapSources;

    public TextureCache Textures => textures;

    /// <summary>Prepares the runtime before its first frame (text layout with this font).</summary>
    public void Attach(Runtime runtime) => ui.Install(runtime);

    /// <summary>What a frame that is not drawn still does: the interface is collected, so the UI map stays true.</summary>
    public void CollectOnly(Runtime runtime)
    {
        Raylib.ClearBackground(Backdrop);
        ui.Collect(runtime);
    }

    public void Draw(Runtime runtime)
    {
        Raylib.ClearBackground(Backdrop);
        ui.Collect(runtime);
        world.Draw(runtime);
        ui.Draw(runtime);
        textures.EndFrame();
        meshes.EndFrame();
    }

    public void Dispose()
    {
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
    }
}
