/*
 * Times one brush stamp in two ways on targets of equal size: through PaintableObject.Paint, and
 * through three blits over whole 512² targets. Setup builds both sides with the same brush
 * texture, scale, angle and pair of pictures, so the area drawn is the difference under test. Both
 * benchmarks take their stamp position from Next, which walks a fixed track with the step counter.
 * The masks are not cleared between invocations, so paint builds up on them over a run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Bench.Rendering;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.Effects.Paint;

namespace Darkroom.Bench.Effects;

/// <summary>
/// One brush stamp of the game's brush (0.02, soft, turned) with its mask composite on a 512 × 512 paper:
/// the paint core, which draws only the footprint, beside the same passes drawn over the whole targets.
/// </summary>
[MemoryDiagnoser]
public class PaintStampBench
{
    private const int Size = 512;
    /// <summary>
    /// Computed once from constants, so both benchmarks stamp the same 600 positions in the same
    /// order and their times can be compared.
    /// </summary>
    private static readonly Vector2[] Track = MakeTrack();

    private HeadlessHost host = null!;
    private PaintableObject paintable = null!;
    private RenderTarget naiveMask = null!;
    private RenderTarget naiveResult = null!;
    private Material naiveBrush = null!;
    private Material naiveComposite = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        var sketch = BenchPictures.Render(Size, TextureFormat.RGBA32);
        var negative = BenchPictures.Render(Size, TextureFormat.RGBA32);
        negative.Pixels.Reverse();
        var brush = BrushTextures.SoftRound(64);

        var paper = new SceneObject("Paper");
        paper.AddComponent<MeshFilter>().Mesh = Mesh.Quad(1f, 1f);
        var renderer = paper.AddComponent<MeshRenderer>();
        var manager = new SceneObject("Painting").AddComponent<PainterManager>();
        manager.BrushTexture = brush;
        paintable = manager.ApplyRendererSettings(new RendererInfo(renderer, 0), new MaskPaintInfo(0.02f),
            [new TexturePair(sketch, negative, Color.White, Material.MainTextureProperty, 0, 1f)]);
        // The angle is set on the paintable that ApplyRendererSettings returns, and has to match
        // the 30 given to naiveBrush below.
        paintable.BrushAngle = 30f;

        PaintShaders.EnsureRegistered();
        naiveMask = new RenderTarget(Size, Size);
        // White is the unpainted state: the brush colour is black, so stamps darken the mask from
        // here on.
        naiveMask.Clear(Color.White);
        naiveResult = new RenderTarget(Size, Size);
        naiveBrush = new Material(PaintShaders.Brush);
        naiveBrush.SetTexture(BrushKernel.BrushTextureProperty, brush);
        // Scale and angle repeat the paintable's 0.02 and 30. Change them in both places, or the
        // two benchmarks stamp different shapes.
        naiveBrush.SetFloat(BrushKernel.BrushScaleProperty, 0.02f);
        naiveBrush.SetFloat(BrushKernel.BrushAngleProperty, 30f);
        naiveBrush.SetVector(BrushKernel.BrushColorProperty, Color.Black.ToVector4());
        naiveComposite = new Material(PaintShaders.MaskComposite);
        naiveComposite.SetTexture(MaskCompositeKernel.SourceProperty, negative);
        naiveComposite.SetTexture(MaskCompositeKernel.MaskableTextureProperty, sketch);
        naiveComposite.SetColor(MaskCompositeKernel.MaskableColorProperty, Color.White);
        // Bound once: WholeTargetStamp copies each stamped mask back into this same target, so the
        // composite needs no new binding per stamp.
        naiveComposite.SetTexture(MaskCompositeKernel.MaskProperty, naiveMask);
        naiveComposite.SetFloat(MaskCompositeKernel.MaskAlphaProperty, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FootprintStamp() => paintable.Paint(Next());

    [Benchmark(Baseline = true)]
    public void WholeTargetStamp()
    {
        var uv = Next();
        // Only the position changes from stamp to stamp; the other brush properties stay as Setup
        // left them.
        naiveBrush.SetVector(BrushKernel.PaintUvProperty, new Vector4(uv.X, uv.Y, 0f, 0f));
        // The brush pass reads the mask while it writes its output, so it draws into a scratch
        // target and a plain blit copies the result back. The composite comes last because it has
        // to read the updated mask.
        var scratch = RenderTarget.GetTemporary(Size, Size);
        Graphics.Blit(naiveMask, scratch, naiveBrush);
        Graphics.Blit(scratch, naiveMask);
        RenderTarget.ReleaseTemporary(scratch);
        Graphics.Blit(null, naiveResult, naiveComposite);
    }

    /// <summary>
    /// Wraps at the end of the track: step 599 gives the last point and step 600 the first again.
    /// </summary>
    private Vector2 Next() => Track[step++ % Track.Length];

    // a roller's path: rows across the paper, one stamp a frame
    private static Vector2[] MakeTrack()
    {
        var points = new Vector2[600];
        for (var i = 0; i < points.Length; i++)
        {
            // 600 points make 10 rows of 60. Dividing by 59 lets t reach exactly 1 at a row's last
            // point, and odd rows run backwards so the path has no jump across the paper. For i =
            // 61, row is 1 and t is 1/59, so the point is about (0.983, 0.15).
            var row = i / 60;
            var t = i % 60 / 59f;
            points[i] = new Vector2(row % 2 == 0 ? t : 1f - t, 0.05f + row * 0.1f);
        }
        return points;
    }
}
