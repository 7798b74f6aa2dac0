using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;

namespace Darkroom.Game.Effects.Sticker;

/// <summary>
/// The sticker that shows the developed negative over the finished picture and is peeled off it. One number,
/// the peel progress, poses the whole strip: how far the curl front has run along the bone chain and how far
/// the strip has slid towards its target. The player may drag to peel; an automatic peel ends the development.
/// </summary>
public sealed class Sticker_Script : Component
{
    /// <summary>Local position of a bone along the chain; a curled bone moves back by up to <see cref="CurlShift"/>.</summary>
    public const float BoneSpacing = 0.3125f;
    public const float CurlShift = 0.085f;

    /// <summary>Peel progress set by <see cref="StartRoll"/>, so the strip shows a lifted corner at once.</summary>
    public const float StartRatio = 0.05f;

    /// <summary>Told when the automatic peel has ended.</summary>
    public IDevelopmentSteps? drawing_Manager;

    /// <summary>Seconds before the automatic peel starts.</summary>
    public float autorollDelay = 1.5f;

    /// <summary>Duration of the automatic peel, in seconds.</summary>
    public float autorollTime = 1.6f;

    /// <summary>Peel progress, 0 … 1: the single input of the pose.</summary>
    public float overall_Ratio;

    public Curve rool_Curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float roll_Ratio;
    public Curve transalte_Curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float transalte_Ratio;

    /// <summary>The sticker's root, slid and turned.</summary>
    public Transform? animator_Tr;
    public Transform? startPoint_Tr;
    public Transform? targetPoint_Tr;

    /// <summary>The bones, from the edge where the peel starts.</summary>
    public Transform[] bones_Trs = [];
    public float[] bonesRatios = [];
    public float[] lowRatios = [];
    public float[] highRatios = [];

    /// <summary>A bone's full curl as local Euler angles, in degrees.</summary>
    public Vector3 maxRollEulers = new(0f, 0f, 40f);

    /// <summary>Curl strength by bone position along the chain.</summary>
    public Curve rollEulers_Curve = Curve.Constant(0f, 1f, 1f);

    /// <summary>Source of the pointer ray.</summary>
    public Camera? camera;

    /// <summary>Layers of the surface the pointer drags across.</summary>
    public LayerMask scrollerMask = LayerMask.Everything;

    public bool firstHit;
    public float previousPointX;
    public float previousPointZ;

    /// <summary>Progress per world unit of pointer travel.</summary>
    public float sens = 0.12f;

    /// <summary>The player may drag, and the per-frame update runs.</summary>
    public bool mayRoll;

    /// <summary>Fills the three ratio arrays from the bone count: each bone curls over its own equal share of the roll.</summary>
    public void CollectData()
    {
        var n = bones_Trs.Length;
        lowRatios = new float[n];
        highRatios = new float[n];
        bonesRatios = new float[n];
        for (var i = 0; i < n; i++)
        {
            lowRatios[i] = (float)i / n;
            highRatios[i] = (float)i / n + 1f / n;
            bonesRatios[i] = n > 1 ? (float)i / (n - 1) : 0f;
        }
    }

    /// <summary>Lays the sticker flat over the picture, without input, and shows it.</summary>
    public void ExternalInitialization()
    {
        mayRoll = false;
        overall_Ratio = 0f;
        UpdateRoll();
        SceneObject.SetActive(true);
    }

    /// <summary>Lifts a corner, lets the player drag and starts the automatic peel.</summary>
    public void StartRoll()
    {
        overall_Ratio = StartRatio;
        UpdateRoll();
        mayRoll = true;
        GameAudio.Play(GameSound.StickerPeel);
        StartRoutine(AutoRoll());
    }

    /// <summary>Hides the sticker, which also ends its automatic peel.</summary>
    public void Deactivate() => SceneObject.SetActive(false);

    /// <summary>Poses the bones and the root from <see cref="overall_Ratio"/>.</summary>
    public void UpdateRoll()
    {
        roll_Ratio = rool_Curve.Evaluate(overall_Ratio);
        for (var i = 0; i < bones_Trs.Length; i++)
        {
            var low = lowRatios[i];
            var high = highRatios[i];
            var a = low == high ? 0f : MathUtil.Clamp01((roll_Ratio - low) / (high - low));
            a *= rollEulers_Curve.Evaluate(bonesRatios[i]);
            var bone = bones_Trs[i];
            bone.LocalEulerAngles = maxRollEulers * a;
            bone.LocalPosition = new Vector3(-CurlShift * MathUtil.Clamp01(a), BoneSpacing, 0f);
        }

        transalte_Ratio = transalte_Curve.Evaluate(overall_Ratio);
        if (animator_Tr == null || startPoint_Tr == null || targetPoint_Tr == null) return;
        var k = MathUtil.Clamp01(transalte_Ratio);
        animator_Tr.Position = Vector3.Lerp(startPoint_Tr.Position, targetPoint_Tr.Position, k);
        animator_Tr.Rotation = Rotations.NLerp(startPoint_Tr.Rotation, targetPoint_Tr.Rotation, k);
    }

    protected override void Update()
    {
        if (!mayRoll) return;
        if (Pointer.Pressed)
        {
            firstHit = true;
            return;
        }
        if (!Pointer.Held || camera == null) return;

        var ray = camera.ScreenPointToRay(Pointer.Position);
        if (Physics.Raycast(ray, out var hit, 50f, scrollerMask))
        {
            if (!firstHit)
            {
                var travel = hit.Point.X - previousPointX + (hit.Point.Z - previousPointZ);
                overall_Ratio = MathUtil.Clamp01(overall_Ratio + sens * travel);
            }
            firstHit = false;
            previousPointX = hit.Point.X;
            previousPointZ = hit.Point.Z;
        }
        UpdateRoll();
    }

    private IEnumerator AutoRoll()
    {
        yield return Wait.Seconds(autorollDelay);
        yield return Tweens.Play(Clock, autorollTime, k =>
        {
            overall_Ratio = k;
            UpdateRoll();
        });
        // peeled for good: the drags of the puzzle and the reviews that follow must not lay it back down
        mayRoll = false;
        if (SceneObject.Runtime.Phase == IDevelopmentSteps.DevelopmentPhase) SceneObject.Runtime.Phase = null;
        drawing_Manager?.OnPhotoDevelopmentFinished();
        yield return FlyAway();
    }

    /// <summary>How far the peeled sticker flies on past its target, in world units, before it is put away.</summary>
    public float flyAwayDistance = 9f;

    /// <summary>Seconds the flight off the screen takes.</summary>
    public float flyAwayTime = 0.45f;

    // the peeled strip would lie over the puzzle's hint and the final screen: it leaves the way it was pulled
    private IEnumerator FlyAway()
    {
        if (animator_Tr == null || startPoint_Tr == null || targetPoint_Tr == null)
        {
            Deactivate();
            yield break;
        }

        var from = animator_Tr.Position;
        var direction = targetPoint_Tr.Position - startPoint_Tr.Position;
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        var sticker = animator_Tr;
        yield return Tweens.Play(Clock, flyAwayTime, k => sticker.Position = from + direction * (flyAwayDistance * k * k));
        Deactivate();
    }
}
