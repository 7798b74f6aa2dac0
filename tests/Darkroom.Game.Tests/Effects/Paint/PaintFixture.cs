/*
 * Builds the small scene the paint tests run in, and the pictures and pixel lookups they compare
 * with. The constructor starts a headless host, then makes a paper whose renderer has one material
 * in slot 0, then a separate object with the painter manager. Apply hands the manager a from and a
 * to picture, and Shown then gives the picture the paper displays. Disposing the fixture disposes
 * the host.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.Effects.Paint;

namespace Darkroom.Game.Tests.Effects.Paint;

/// <summary>A headless runtime with a paper quad (2 × 2 units at the origin) and the scene's paint settings.</summary>
internal sealed class PaintFixture : IDisposable
{
    public PaintFixture(float frameTime = 1f / 60)
    {
        Host = HeadlessHost.Create(frameTime);
        Paper = new SceneObject("Paper");
        Paper.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2f, 2f);
        Renderer = Paper.AddComponent<MeshRenderer>();
        Renderer.SharedMaterial = new Material("Unlit/Texture") { Name = "Paper" };
        Manager = new SceneObject("Painting").AddComponent<PainterManager>();
        // Without a brush texture a stamp is a hard square, so a test can count its pixels: 0.02
        // of 512 pixels paints 10 by 10.
        Manager.BrushTexture = null;
    }

    public HeadlessHost Host { get; }
    public SceneObject Paper { get; }
    public MeshRenderer Renderer { get; }
    public PainterManager Manager { get; }

    /// <summary>The paper made paintable from one picture to another, as the development reveal does it.</summary>
    public PaintableObject Apply(TextureSurface from, TextureSurface to, MaskPaintInfo? info = null) =>
        Manager.ApplyRendererSettings(
            new RendererInfo(Renderer, 0),
            info ?? new MaskPaintInfo(0.02f),
            [new TexturePair(from, to, Color.White, Material.MainTextureProperty, 0, 1f)]);

    /// <summary>
    /// Read anew at each call, because applying again puts a different texture into slot 0.
    /// </summary>
    public TextureSurface? Shown => Renderer.GetSharedMaterial(0)!.MainTexture;

    public void Dispose() => Host.Dispose();

    public static Texture Solid(int width, int height, Color32 color)
    {
        var texture = new Texture(width, height);
        texture.Pixels.Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>A picture with a different colour at every pixel, so mixed-up pixels show.</summary>
    public static Texture Pattern(int width, int height, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture(width, height);
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Both parts of uv must be at least 0 and below 1, as the index is cut to a whole pixel and
    /// not clamped: 0.5 of 512 is column 256, while 1 would run into the next row.
    /// </summary>
    public static Color32 At(TextureSurface surface, Vector2 uv) =>
        surface.Pixels[(int)(uv.Y * surface.Height) * surface.Width + (int)(uv.X * surface.Width)];
}
