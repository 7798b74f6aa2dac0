using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Net;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Drawing;
using Darkroom.Game.Publisher;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Tests.Shell;
using Orvik;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>
/// The render client on a headless game: the drawing manager with its bad-connection screen, the client's own
/// object, the services facade, and the remote configuration pointing at a server of the test's choosing,
/// reached through <paramref name="transport"/> (the network when null).
/// </summary>
public sealed class ClientRig : IDisposable
{
    public ClientRig(string serverAddress, string token, int noiseDevelopment, int level = 6, HttpTransport? transport = null)
    {
        Game = new GameFixture();
        Game.StartServices(o => o with
        {
            ServerAddress = serverAddress,
            ConfigOverrides = [new("NoiseDevelopment", noiseDevelopment.ToString())],
        });
        MagicScript.token = token;

        new SceneObject("Managers").AddComponent<OrvikHelper_Script>();
        var drawingObject = new SceneObject("Drawing Manager");
        Drawing = drawingObject.AddComponent<Drawing_Manager>();
        Drawing.levelOverallIndex = level;
        BadConnectionScreen = new SceneObject("Bad Connection", drawingObject.Transform);
        BadConnectionScreen.SetActive(false);
        Drawing.badConnectionCanvas2D_GO = BadConnectionScreen;
        BadConnectionText = new SceneObject("Text", BadConnectionScreen.Transform).AddComponent<Darkroom.Engine.UI.Label>();
        Drawing.badConnectionText = BadConnectionText;
        var clientObject = new SceneObject("Magic", drawingObject.Transform);
        Client = clientObject.AddComponent<MagicScript>();
        Client.drawing_Manager = Drawing;
        if (transport != null) Client.transport = transport;
        inMemory = transport != null;
        Drawing.magicScript = Client;
    }

    public GameFixture Game { get; }

    public Drawing_Manager Drawing { get; }

    public MagicScript Client { get; }

    public SceneObject BadConnectionScreen { get; }

    /// <summary>The bad-connection screen's sentence.</summary>
    public Darkroom.Engine.UI.Label BadConnectionText { get; }

    public float Time => Game.Host.Runtime.Clock.Time;

    /// <summary>A sketch as the capture makes it: black strokes on white paper, 512 × 512.</summary>
    public static Texture Sketch(int size = 512)
    {
        var texture = new Texture(size, size, TextureFormat.RGB24);
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        for (var i = size / 5; i < size * 4 / 5; i++)
        {
            for (var w = -4; w <= 4; w++)
            {
                pixels[(i + w) * size + i] = new Color32(0, 0, 0, 255);
                pixels[(size / 2 + w) * size + i] = new Color32(0, 0, 0, 255);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A picture file of the given size: a colour ramp, so scaling shows.</summary>
    public static byte[] Picture(int width, int height)
    {
        var texture = new Texture(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = new Color32((byte)(255 * x / width), (byte)(255 * y / height), 90, 255);
        texture.SetPixels32(pixels);
        return texture.EncodeToJpg(90);
    }

    /// <summary>A rig whose client speaks to <paramref name="service"/> in memory.</summary>
    public static ClientRig Over(ScriptedRenderService service, string token, int noiseDevelopment) =>
        new(ScriptedRenderService.Address, token, noiseDevelopment, transport: service.Transport);

    public void Send(string prompt = "a cat") => Client.SendRequest(prompt, Sketch(), SkillLevel.level_5);

    /// <summary>Runs frames until the condition holds, leaving a real service on loopback a millisecond a frame to answer.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) =>
        inMemory ? Game.Host.RunUntil(condition, maxFrames) : Frames.RunUntil(condition, () => Game.Host.RunFrames(1), maxFrames);

    // an in-memory service answers within the frame: no frame need wait for it
    private readonly bool inMemory;

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    public int LevelFailures => Game.Events("level_failed").Count;

    public void Dispose()
    {
        MagicScript.token = null;
        Game.Dispose();
    }
}
