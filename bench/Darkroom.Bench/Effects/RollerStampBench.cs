using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Bench.Rendering;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.Effects.Paint;
using Darkroom.Game.Scenes;

namespace Darkroom.Bench.Effects;

/// <summary>
/// One frame of the development roller's painting on the 512 × 512 paper: its footprint brush (a bar as long as
/// the drum, in a square wider than the paper) stamped with its composite, drawing only the part of the square
/// the bar paints, beside the same stamp drawn over the stamp's whole square.
/// </summary>
[MemoryDiagnoser]
public class RollerStampBench
{
    private const int Size = 512;
    private HeadlessHost host = null!;
    private PaintableObject paintable = null!;
    private TextureMaskHelper composite = null!;
    private RenderTarget mask = null!;
    private Material brush = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        var sketch = BenchPictures.Render(Size, TextureFormat.RGBA32);
        var negative = BenchPictures.Render(Size, TextureFormat.RGBA32);
        negative.Pixels.Reverse();
        var paper = new SceneObject("Paper");
        paper.AddComponent<MeshFilter>().Mesh = Mesh.Quad(7f, 7f);
        var renderer = paper.AddComponent<MeshRenderer>();
        var manager = new SceneObject("Painting").AddComponent<PainterManager>();
        manager.BrushTexture = DevelopmentMeshes.RollerBrush(256, MainScene.DevelopmentTunables.BrushBarThickness);
        manager.BrushScale = MainScene.DevelopmentTunables.BrushScale;
        paintable = manager.ApplyRendererSettings(new RendererInfo(renderer, 0), new MaskPaintInfo(0.02f),
            [new TexturePair(sketch, negative, Color.White, Material.MainTextureProperty, 0, 1f)]);
        paintable.BrushAngle = 4f;
        composite = paper.GetComponent<TextureMaskHelper>()!;
        mask = paintable.TargetRenderTexture!;
        brush = new Material(PaintShaders.Brush);
        brush.SetTexture(BrushKernel.BrushTextureProperty, manager.BrushTexture);
        brush.SetFloat(BrushKernel.BrushScaleProperty, manager.BrushScale);
        brush.SetFloat(BrushKernel.BrushAngleProperty, 4f);
        brush.SetVector(BrushKernel.BrushColorProperty, Color.Black.ToVector4());
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CoveredPartStamp() => paintable.Paint(Next());

    [Benchmark(Baseline = true)]
    public void WholeSquareStamp()
    {
        var uv = Next();
        brush.SetVector(BrushKernel.PaintUvProperty, new Vector4(uv.X, uv.Y, 0f, 0f));
        var region = mask.PixelsCovering(BrushKernel.Footprint(uv, paintable.BrushScale, 4f));
        var scratch = RenderTarget.GetTemporary(Size, Size);
        Graphics.Blit(mask, scratch, brush, region);
        Graphics.Blit(scratch, mask, null, region);
        RenderTarget.ReleaseTemporary(scratch);
        composite.UpdateMaskedTexture(region);
    }

    // the roller's pass: up the paper's middle, one stamp a frame for 2.6 s
    private Vector2 Next() => new(0.5f, step++ % 156 / 155f);
}
