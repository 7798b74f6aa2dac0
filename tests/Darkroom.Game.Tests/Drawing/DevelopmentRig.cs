using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.RenderClient;
using Darkroom.Game.Tests.Shell;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>The development as the main scene builds it, on a headless game: camera, drawing manager, roller, painter, sticker.</summary>
public sealed class DevelopmentRig : IDisposable
{
    public static readonly Vector2 PaperSize = new(7f, 7f);

    public DevelopmentRig(int noiseDevelopment)
    {
        Game = new GameFixture();
        Game.StartServices(o => o with { ConfigOverrides = [new("NoiseDevelopment", noiseDevelopment.ToString())] });
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 8f;
        Drawing = new SceneObject("Drawing Manager").AddComponent<Drawing_Manager>();
        Parts = MainScene.BuildDevelopment(Drawing, Camera, PaperSize);
        Game.Host.RunFrames(1);
    }

    public GameFixture Game { get; }

    public Camera Camera { get; }

    public Drawing_Manager Drawing { get; }

    public MainScene.DevelopmentParts Parts { get; }

    public float Time => Game.Host.Runtime.Clock.Time;

    /// <summary>The paper as the window shows it now: the texture on the development surface's material.</summary>
    public TextureSurface? PaperTexture => Parts.Surface.GetComponent<MeshRenderer>()!.Material.MainTexture;

    /// <summary>What the capture hands over: the sketch, its negative and the first pass under way towards <paramref name="target"/> (the negative when null).</summary>
    public void StartFirstPass(Texture? target = null)
    {
        Drawing.tex = ClientRig.Sketch();
        Drawing.invertedTex = Drawing_Manager.InvertTexture(Drawing.tex);
        Drawing.texturePaintFinished = Drawing.noiseBrightened = Drawing.renderReceived = false;
        Parts.Surface.SetActive(true);
        Parts.Painter.ExternalInitialization(Drawing.tex, target ?? Drawing.invertedTex);
        Parts.Roller.StartAnimation();
    }

    public static Texture Solid(Color32 colour, int size = 512)
    {
        var texture = new Texture(size, size);
        var pixels = new Color32[size * size];
        Array.Fill(pixels, colour);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    public void Dispose() => Game.Dispose();
}
