using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// Paints the paper under the roller: each frame a ray from the paint point straight down stamps the brush
/// where it hits the paper, so the paper turns from one picture into the next along the roller's track.
/// Also sets the paper's picture and brightness directly.
/// </summary>
public sealed class TexturePainterScript : Component
{
    public const string BrightnessProperty = "_Brightness";

    /// <summary>Longest reach of the paint ray, in world units.</summary>
    public const float PaintRayLength = 10f;

    /// <summary>Layers the paint ray may hit (the paper's collider).</summary>
    public LayerMask paintMask = LayerMask.Everything;

    /// <summary>The paper.</summary>
    public Renderer? targetRenderer;

    /// <summary>Set by <see cref="ExternalInitialization"/>; none before.</summary>
    public PaintableObject? paintableObject;

    /// <summary>The scene's paint settings.</summary>
    public PainterManager? PaintManager;

    /// <summary>The paint point, carried by the roller above the paper.</summary>
    public Transform? painterTr;

    /// <summary>
    /// Longest step, in texture coordinates, between two stamps while the paint point stays over the paper; a
    /// longer move between two frames (a slow frame) is filled with stamps along it, so the reveal shows no
    /// stripes. 0 stamps once a frame whatever the move.
    /// </summary>
    public float stampSpacing;

    /// <summary>Most stamps in one frame, the frame's own included, however far the paint point moved.</summary>
    public const int MaxStampsPerFrame = 6;

    private Vector2? lastStamp;

    /// <summary>Makes the paper paintable from one picture to another, with a fresh white mask the size of <paramref name="_toTexture"/>.</summary>
    public void ExternalInitialization(TextureSurface _fromTexture, TextureSurface _toTexture)
    {
        var pair = new TexturePair(_fromTexture, _toTexture, Color.White, Material.MainTextureProperty, 0, 1f);
        var info = new RendererInfo(Target, 0);
        paintableObject = Manager.ApplyRendererSettings(info, new MaskPaintInfo(0.02f), [pair]);
        lastStamp = null;
    }

    /// <summary>Shows a picture on the paper directly, replacing whatever the mask composite showed.</summary>
    public void SetToTextureImmediately(TextureSurface _toTexture) => Target.Material.SetTexture(Material.MainTextureProperty, _toTexture);

    /// <summary>Sets the paper's brightness: 1 is normal, above 1 brighter.</summary>
    public void SetToTextureBrightness(float _newBrightness) => Target.Material.SetFloat(BrightnessProperty, _newBrightness);

    protected override void Update()
    {
        if (painterTr == null || paintableObject == null) return;
        var ray = new Ray(painterTr.Position, -Vector3.UnitY);
        if (!Physics.Raycast(ray, out var hit, PaintRayLength, paintMask))
        {
            lastStamp = null;
            return;
        }
        paintableObject.BrushAngle = -painterTr.EulerAngles.Y;
        var uv = hit.TextureCoord;
        if (stampSpacing > 0f && lastStamp is { } previous)
        {
            var steps = Math.Min((int)MathF.Ceiling(Vector2.Distance(previous, uv) / stampSpacing), MaxStampsPerFrame);
            for (var i = 1; i < steps; i++) paintableObject.Paint(Vector2.Lerp(previous, uv, (float)i / steps));
        }
        paintableObject.Paint(hit);
        lastStamp = uv;
    }

    private Renderer Target => targetRenderer ?? throw new InvalidOperationException($"'{Name}' has no paper renderer");

    private PainterManager Manager => PaintManager ?? throw new InvalidOperationException($"'{Name}' has no painter manager");
}
