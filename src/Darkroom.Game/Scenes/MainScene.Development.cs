/*
 * Builds the parts that turn a sketch into a finished picture, laid over a paper at the world's
 * origin, and hands them to the drawing manager. BuildDevelopment is the entry: it makes the
 * painted surface, the overlay, the veil and the client itself and leaves the roller and the
 * sticker to BuildRoller and BuildSticker. The roller has to come before the painter, which takes
 * its position from a point on the roller's body. The roller, sticker and client scripts get the
 * drawing session, and these parts start inactive. WireDevelopment goes on from the returned
 * parts.
 */
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Drawing;
using Darkroom.Game.Effects.Paint;
using Darkroom.Game.Effects.Sticker;
using Darkroom.Game.RenderClient;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The photo development's scene parts: the development surface with its painter, the roller and its pass clip,
/// the cross-fade overlay, the sticker on its bone chain with its drag surface, the waiting screen's veil, and the
/// render service client, all wired onto the drawing manager.
/// </summary>
public static partial class MainScene
{
    /// <summary>The editor values of the development.</summary>
    public static class DevelopmentTunables
    {
        /// <summary>
        /// The painter's mask holds only layer 10 and the sticker's drag mask only 11, so neither
        /// can pick up the other's surface.
        /// </summary>
        public const int PaperLayer = 10;
        public const int PeelLayer = 11;
        /// <summary>
        /// The flat parts are stacked by these heights, with gaps of 0.005 and 0.01 so that none
        /// coincides with the next. The veil at 2.5 clears the roller too, whose drum reaches up to
        /// 0.92.
        /// </summary>
        public const float PaperHeight = 0.02f;
        public const float OverlayHeight = 0.025f;
        public const float StickerHeight = 0.035f;
        public const float VeilHeight = 2.5f;

        public const float DrumRadius = 0.45f;
        public const float DrumLength = 7.6f;
        public const float PassSeconds = 2.6f;
        /// <summary>Where the follow point starts and ends: below the paper, and far enough above it that the handle clears it.</summary>
        public const float PassStartZ = -5.3f, PassEndZ = 8.4f;
        public const float FollowRate = 12f;
        public const float TurnRate = 8f;
        /// <summary>Degrees of drum spin per world unit rolled: a full turn per circumference.</summary>
        public const float SpinPerUnit = 360f / (MathF.Tau * DrumRadius);
        /// <summary>The footprint brush is a bar as long as the drum and as deep as its contact with the paper.</summary>
        public const float BrushScale = DrumLength / 7f;
        public const float BrushBarThickness = 0.07f;
        /// <summary>Well inside the bar's solid middle, so stamps along a slow frame's move overlap.</summary>
        public const float StampSpacing = 0.03f;

        public const int StickerChainBones = 15;
        /// <summary>
        /// The root counts as a bone, so 15 chain bones make a strip of 16 spacings, and this scale
        /// brings it to exactly 7 world units. The length does not follow paperSize: a paper of
        /// another depth needs the 7 changed.
        /// </summary>
        public const float StickerScale = 7f / ((StickerChainBones + 1) * Sticker_Script.BoneSpacing);
        public static readonly Vector3 StickerCurl = new(0f, 0f, 30f);
        public static readonly Vector3 StickerSlide = new(0.8f, 0f, 2.8f);
        public const float StickerDelay = 1.4f;
        public const float StickerPeelSeconds = 1.8f;
        public const float StickerSensitivity = 0.16f;

        public const float NoiseBrighteningSeconds = 0.8f;
        public const float InterImageSeconds = 0.6f;
        public const float ImageHoldSeconds = 0.5f;

        public static readonly Color DrumHandle = new(0.82f, 0.22f, 0.2f, 1f);
        public static readonly Color DrumFrame = new(0.72f, 0.72f, 0.74f, 1f);
        public static readonly Color StickerBack = new(0.93f, 0.91f, 0.86f, 1f);
        public static readonly Color Veil = new(0.07f, 0.06f, 0.08f, 0.62f);
    }

    /// <summary>The development's parts, as built.</summary>
    public sealed record DevelopmentParts(
        SceneObject Surface,
        TexturePainterScript Painter,
        PainterManager PainterManager,
        RollerScript Roller,
        SceneObject Overlay,
        Sticker_Script Sticker,
        SkinnedMeshRenderer StickerRenderer,
        SceneObject WaitingVeil,
        MagicScript Client);

    /// <summary>Builds the development over a paper of <paramref name="paperSize"/> centred on the origin and wires it onto <paramref name="drawing"/>.</summary>
    public static DevelopmentParts BuildDevelopment(Drawing_Manager drawing, Camera camera, Vector2 paperSize)
    {
        Layers.Define(DevelopmentTunables.PaperLayer, "Development Paper");
        Layers.Define(DevelopmentTunables.PeelLayer, "Sticker Drag");
        var root = new SceneObject("Development");

        var painterManager = root.AddComponent<PainterManager>();
        painterManager.BrushScale = DevelopmentTunables.BrushScale;
        painterManager.BrushTexture = DevelopmentMeshes.RollerBrush(256, DevelopmentTunables.BrushBarThickness);

        var surface = new SceneObject("Development Surface", root.Transform) { Layer = DevelopmentTunables.PaperLayer };
        surface.Transform.LocalPosition = new Vector3(0f, DevelopmentTunables.PaperHeight, 0f);
        surface.AddComponent<MeshFilter>().Mesh = Mesh.Quad(paperSize.X, paperSize.Y);
        var surfaceRenderer = surface.AddComponent<MeshRenderer>();
        surfaceRenderer.SharedMaterial = new Material(Renderer.DefaultShaderName) { Name = "Development Paper" };
        surface.AddComponent<MeshCollider>();

        var roller = BuildRoller(root.Transform, drawing);
        var painter = surface.AddComponent<TexturePainterScript>();
        painter.targetRenderer = surfaceRenderer;
        painter.PaintManager = painterManager;
        painter.paintMask = LayerMask.Of(DevelopmentTunables.PaperLayer);
        // Found by name under the roller's body, so BuildRoller has to run first, and the name has
        // to change in both places or the painter gets no point.
        painter.painterTr = roller.roller_Tr!.Find("Paint Point");
        painter.stampSpacing = DevelopmentTunables.StampSpacing;

        var overlay = new SceneObject("Cross-fade Overlay", root.Transform);
        overlay.Transform.LocalPosition = new Vector3(0f, DevelopmentTunables.OverlayHeight, 0f);
        overlay.AddComponent<MeshFilter>().Mesh = Mesh.Quad(paperSize.X, paperSize.Y);
        // One instance goes to the renderer and, as alphaTextureMat, to the manager, so what is
        // changed on the material shows on the overlay without touching the renderer. The veil's
        // material is shared the same way.
        var overlayMaterial = new Material(Renderer.DefaultShaderName) { Name = "Cross-fade Overlay" };
        overlay.AddComponent<MeshRenderer>().SharedMaterial = overlayMaterial;
        overlay.SetActive(false);

        var (sticker, stickerRenderer, stickerMaterial) = BuildSticker(root.Transform, drawing, camera, paperSize);

        var veil = new SceneObject("Waiting Veil", root.Transform);
        veil.Transform.LocalPosition = new Vector3(0f, DevelopmentTunables.VeilHeight, 0f);
        veil.AddComponent<MeshFilter>().Mesh = Mesh.Quad(paperSize.X, paperSize.Y);
        // the veil's own opacity is in its texture: the fade takes the material's alpha from 0 to 1
        var veilMaterial = new Material("Unlit/Transparent") { Name = "Waiting Veil", Color = Color.White with { A = 0f }, MainTexture = DevelopmentMeshes.Veil(64, DevelopmentTunables.Veil) };
        veil.AddComponent<MeshRenderer>().SharedMaterial = veilMaterial;
        veil.SetActive(false);

        var clientObject = new SceneObject("Render Client", root.Transform);
        var client = clientObject.AddComponent<MagicScript>();
        client.drawing_Manager = drawing.Session;
        clientObject.SetActive(false);

        // The manager has to be complete when this method returns: BuildWaitingWords runs next and
        // reads magicScript and spriteWaitingMaterial back from it for the waiting screen.
        drawing.texturePainterScript = painter;
        drawing.rollerScript = roller;
        drawing.roller_GO = roller.SceneObject;
        drawing.sticker_Script = sticker;
        drawing.stickerMaterial = stickerMaterial;
        drawing.aiRenderMaterial = new Material(Renderer.DefaultShaderName) { Name = "Received Picture" };
        drawing.alphaTextureMat = overlayMaterial;
        drawing.alphaTexture_GO = overlay;
        drawing.spriteWaitingMaterial = veilMaterial;
        drawing.waitingCanvas3D_GO = veil;
        drawing.picureDevGO = surface;
        drawing.magicScript = client;
        drawing.noiseBrighteningTime = DevelopmentTunables.NoiseBrighteningSeconds;
        drawing.interImageTime = DevelopmentTunables.InterImageSeconds;
        drawing.imageHoldTime = DevelopmentTunables.ImageHoldSeconds;
        surface.SetActive(false);

        return new DevelopmentParts(surface, painter, painterManager, roller, overlay, sticker, stickerRenderer, veil, client);
    }

    // a foam drum on an axle frame with a handle towards the player; the clip moves only the follow point
    private static RollerScript BuildRoller(Transform parent, Drawing_Manager drawing)
    {
        var rig = new SceneObject("Roller", parent);
        // Follow and Body are siblings, not parent and child: the clip moves Follow alone, and the
        // script, given both, can let the body trail behind it. Body starts at the same position,
        // so there is no gap to catch up at the start.
        var follow = new SceneObject("Follow", rig.Transform);
        // 0.02 + 0.45 = 0.47, so the drum's underside just touches the paper.
        var height = DevelopmentTunables.PaperHeight + DevelopmentTunables.DrumRadius;
        follow.Transform.LocalPosition = new Vector3(0f, height, DevelopmentTunables.PassStartZ);

        var body = new SceneObject("Body", rig.Transform);
        body.Transform.LocalPosition = follow.Transform.LocalPosition;
        var drum = Part(body.Transform, "Drum", DevelopmentMeshes.Cylinder(DevelopmentTunables.DrumRadius, DevelopmentTunables.DrumLength, 32),
            new Material(Renderer.DefaultShaderName) { Name = "Drum Foam", MainTexture = DevelopmentMeshes.DrumFoam(64, 96) });
        // Two percent wider than the drum (0.459 against 0.45) and slightly longer, so it lies
        // outside the foam instead of coinciding with it. It hangs from the body, not the drum, so
        // the shading stays put while the foam spins.
        var shade = Part(body.Transform, "Drum Shade", DevelopmentMeshes.DrumShade(DevelopmentTunables.DrumRadius * 1.02f, DevelopmentTunables.DrumLength * 1.001f, 24),
            new Material("Unlit/Transparent") { Name = "Drum Shade" });
        shade.SortingOrder = 1;

        var frame = new Material(Renderer.DefaultShaderName) { Name = "Roller Frame", Color = DevelopmentTunables.DrumFrame };
        var halfLength = DevelopmentTunables.DrumLength * 0.5f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = Part(body.Transform, side < 0 ? "Left Arm" : "Right Arm", Mesh.Box(new Vector3(0.12f, 0.12f, 1.1f)), frame);
            // Half the drum is 3.8, so the arms are centred at 3.9 on either side. At 0.12 thick
            // they span 3.84 to 3.96 and leave the drum's ends free.
            arm.Transform.LocalPosition = new Vector3(side * (halfLength + 0.1f), 0.05f, -0.5f);
        }
        // 7.6 + 0.32 = 7.92 wide, which ends at 3.96 on each side, flush with the arms' outer
        // faces.
        var bar = Part(body.Transform, "Cross Bar", Mesh.Box(new Vector3(DevelopmentTunables.DrumLength + 0.32f, 0.12f, 0.12f)), frame);
        bar.Transform.LocalPosition = new Vector3(0f, 0.1f, -1.05f);
        var stem = Part(body.Transform, "Stem", Mesh.Box(new Vector3(0.14f, 0.14f, 1.3f)), frame);
        stem.Transform.LocalPosition = new Vector3(0f, 0.12f, -1.7f);
        var grip = Part(body.Transform, "Grip", DevelopmentMeshes.Cylinder(0.2f, 1.5f, 16),
            new Material(Renderer.DefaultShaderName) { Name = "Roller Grip", Color = DevelopmentTunables.DrumHandle });
        // The cylinder is modelled along x like the drum, so a quarter turn about y lays it along
        // z. It then spans -2.3 to -3.8 and overlaps the stem, which ends at -2.35. With the pass
        // ending at 8.4, the handle's tip stops at 4.6.
        grip.Transform.LocalPosition = new Vector3(0f, 0.14f, -3.05f);
        grip.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        // On the body rather than the drum, so it keeps its place above the line of contact
        // instead of circling with the spin.
        var paintPoint = new SceneObject("Paint Point", body.Transform);
        paintPoint.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);

        var clip = new Clip(RollerScript.PassClipName, DevelopmentTunables.PassSeconds);
        var end = DevelopmentTunables.PassSeconds;
        // The path is the child's name under the rig, so renaming Follow would detach the curves.
        // Sideways it sways to 0.1 at 0.78 s and -0.1 at 1.82 s and is back at 0 at 2.6 s; height
        // has no curve and stays at 0.47.
        clip.AnimatePosition("Follow",
            Curve.Smooth((0f, 0f), (end * 0.3f, 0.1f), (end * 0.7f, -0.1f), (end, 0f)),
            null,
            Curve.EaseInOut(0f, DevelopmentTunables.PassStartZ, end, DevelopmentTunables.PassEndZ));
        // Reports the end of the pass by method name, so the script has to sit on the same object
        // as the player, as it does below. nameof keeps the two in step when the method is
        // renamed.
        clip.AddEvent(end, nameof(RollerScript.OnTexturePaintFinished));
        var player = rig.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip);

        var script = rig.AddComponent<RollerScript>();
        script.drawing_Manager = drawing.Session;
        script.rollerAnimation = player;
        script.roller_Tr = body.Transform;
        script.follow_Tr = follow.Transform;
        script.rollerRotationTr = drum.Transform;
        script.follow_Lerp = DevelopmentTunables.FollowRate;
        script.rot_Lerp = DevelopmentTunables.TurnRate;
        script.rotationK = DevelopmentTunables.SpinPerUnit;
        // Takes no arguments, so the references and rates above have to be set before it.
        script.Initialization();
        rig.SetActive(false);
        return script;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    // the strip's root lies at the paper's far edge; its chain runs towards the player, and the peel starts at the near edge
    private static (Sticker_Script, SkinnedMeshRenderer, Material) BuildSticker(Transform parent, Drawing_Manager drawing, Camera camera, Vector2 paperSize)
    {
        var o = new SceneObject("Sticker", parent);
        var far = new Vector3(0f, DevelopmentTunables.StickerHeight, paperSize.Y * 0.5f);
        // the root's x points down into the paper, its y (the chain) towards the player, its z to the right
        var flat = Rotations.LookRotation(Vector3.UnitX, -Vector3.UnitZ);
        var start = new SceneObject("Peel Start", o.Transform);
        start.Transform.SetPositionAndRotation(far, flat);
        var target = new SceneObject("Peel Target", o.Transform);
        // The slide is in world axes: 0.8 to the right and 2.8 away from the player. The extra
        // turn of 0.35 radians, about 20 degrees, is applied in the flat pose's own space, where x
        // is vertical, so the sticker swings within the paper's plane instead of tipping up.
        target.Transform.SetPositionAndRotation(far + DevelopmentTunables.StickerSlide, flat * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));

        var animatorRoot = new SceneObject("Sticker Root", o.Transform);
        animatorRoot.Transform.SetPositionAndRotation(far, flat);
        var scale = DevelopmentTunables.StickerScale;
        animatorRoot.Transform.LocalScale = new Vector3(scale, scale, scale);

        var n = DevelopmentTunables.StickerChainBones;
        var chain = new Transform[n];
        var previous = animatorRoot.Transform;
        // Each bone is a child of the one before, so bending one carries the rest of the strip
        // along. Spacings come to 7 / 16 = 0.4375 in the world: Bone 0 lies that far from the
        // root, Bone 14 at 6.5625, one spacing short of the strip's end.
        for (var j = 0; j < n; j++)
        {
            var bone = new SceneObject("Bone " + j, previous);
            bone.Transform.LocalPosition = new Vector3(0f, Sticker_Script.BoneSpacing, 0f);
            chain[j] = bone.Transform;
            previous = bone.Transform;
        }

        var length = (n + 1) * Sticker_Script.BoneSpacing;
        // Measured in the root's unscaled space: dividing the paper's width by the scale cancels
        // the root's scaling, so the strip comes out as wide as the paper.
        var strip = DevelopmentMeshes.StickerStrip(length, paperSize.X / scale, Sticker_Script.BoneSpacing, n, rowsPerSegment: 3);
        // the mesh is modelled in the renderer's space, in the flat pose
        var toRenderer = animatorRoot.Transform.LocalToWorld * o.Transform.WorldToLocal;
        // Vectors are rows here, so the product is applied left to right: from the root's space to
        // the world, then into the renderer's. Without this step the strip would keep its unscaled
        // size and its unturned pose.
        strip.Vertices = strip.Vertices.Select(v => Vector3.Transform(v, toRenderer)).ToArray();
        var renderer = o.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = strip;
        // Root first, then the chain outwards, so index 0 is the root and index j + 1 is Bone j.
        // The mesh's bone indices refer to this order; the script's array below runs the other
        // way, and the two must not be swapped.
        renderer.Bones = [animatorRoot.Transform, .. chain];
        // Captured once the bones are assigned and while they still lie flat, as that pose is the
        // one in which the mesh is undeformed. Captured after a bend, the bend would count as
        // flat.
        strip.BindPoses = renderer.CaptureBindPoses();
        var front = new Material(Renderer.DefaultShaderName) { Name = "Sticker" };
        renderer.SharedMaterials = [front, new Material(Renderer.DefaultShaderName) { Name = "Sticker Back", Color = DevelopmentTunables.StickerBack }];

        // Not a child of the animated root, so it stays still while the sticker peels. At 1.6
        // times the paper it reaches 0.3 of the paper's size past each edge, so a drag can leave
        // the paper and still hit it.
        var drag = new SceneObject("Sticker Drag Surface", o.Transform) { Layer = DevelopmentTunables.PeelLayer };
        drag.Transform.LocalPosition = new Vector3(0f, DevelopmentTunables.StickerHeight, 0f);
        var box = drag.AddComponent<BoxCollider>();
        box.Size = new Vector3(paperSize.X * 1.6f, 0.02f, paperSize.Y * 1.6f);

        var script = o.AddComponent<Sticker_Script>();
        script.drawing_Manager = drawing.Session;
        script.autorollDelay = DevelopmentTunables.StickerDelay;
        script.autorollTime = DevelopmentTunables.StickerPeelSeconds;
        // Ends a little past 1, so a full roll is reached at about 96 percent of the time (1 /
        // 1.04).
        script.rool_Curve = Curve.Linear(0f, 0f, 1f, 1.04f);
        // The slide holds back until the peel is well on: at 0.55 of the time the roll stands at
        // 0.57 but the slide only at 0.08, and the rest follows in the last part.
        script.transalte_Curve = Curve.Smooth((0f, 0f), (0.55f, 0.08f), (1f, 1f));
        script.animator_Tr = animatorRoot.Transform;
        script.startPoint_Tr = start.Transform;
        script.targetPoint_Tr = target.Transform;
        // the array runs from the edge where the peel starts: the chain's free end
        script.bones_Trs = chain.Reverse().ToArray();
        // Called with the bones and both end points assigned and the chain still flat; it takes no
        // arguments, so it has to stay after those lines.
        script.CollectData();
        script.maxRollEulers = DevelopmentTunables.StickerCurl;
        script.rollEulers_Curve = Curve.Constant(0f, 1f, 1f);
        script.camera = camera;
        script.scrollerMask = LayerMask.Of(DevelopmentTunables.PeelLayer);
        script.sens = DevelopmentTunables.StickerSensitivity;
        o.SetActive(false);
        return (script, renderer, front);
    }
}
