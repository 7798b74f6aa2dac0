using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Game.Audio;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The development roller: its clip moves a follow point over the paper, the roller body follows it at its
/// own height, turns to face its travel and spins its drum by the distance rolled. The clip's event at the
/// end of the pass reports to the drawing flow.
/// </summary>
public sealed class RollerScript : Component, IAnimationEventReceiver
{
    /// <summary>The clip of one pass over the paper.</summary>
    public const string PassClipName = "RollerMoves 1";

    /// <summary>Receives the end of each pass.</summary>
    public IDevelopmentSteps? drawing_Manager;

    /// <summary>Plays <see cref="PassClipName"/>.</summary>
    public ClipPlayer? rollerAnimation;

    /// <summary>The roller body that is moved and turned.</summary>
    public Transform? roller_Tr;

    /// <summary>The point the clip moves; the roller follows it.</summary>
    public Transform? follow_Tr;

    /// <summary>Follow rate per second.</summary>
    public float follow_Lerp = 12f;

    /// <summary>Turning rate per second.</summary>
    public float rot_Lerp = 8f;

    /// <summary>The drum, spun about its local x axis.</summary>
    public Transform? rollerRotationTr;

    /// <summary>Accumulated drum angle, in degrees.</summary>
    public float eulerX;

    /// <summary>Degrees of drum spin per world unit of forward travel.</summary>
    public float rotationK = 180f;

    private Vector3 previousPos;
    private Vector3 startPos;

    /// <summary>Records where the roller stands now as the start of every pass.</summary>
    public void Initialization() => startPos = Body.Position;

    /// <summary>Plays the pass from its start with the roller back at its start, and shows the roller.</summary>
    public void StartAnimation()
    {
        var player = rollerAnimation ?? throw new InvalidOperationException($"'{Name}' has no roller animation");
        player.Stop();
        player.Play(PassClipName);
        Body.Position = startPos;
        previousPos = startPos;
        SceneObject.SetActive(true);
    }

    /// <summary>Called by the clip when the roller has finished its pass.</summary>
    public void OnTexturePaintFinished() => drawing_Manager?.OnTexturePaintFinished();

    void IAnimationEventReceiver.AnimationEvent(string name)
    {
        if (name == nameof(OnTexturePaintFinished)) OnTexturePaintFinished();
    }

    protected override void Update()
    {
        // the drum's rumble, renewed while the pass runs
        if (rollerAnimation is { IsPlaying: true }) GameAudio.Play(GameSound.Roller, 0.8f, minInterval: 0.5f);
        if (follow_Tr == null || roller_Tr == null) return;
        var dt = Clock.DeltaTime;
        var position = roller_Tr.Position;
        var target = new Vector3(follow_Tr.Position.X, position.Y, follow_Tr.Position.Z);
        var t = MathUtil.Clamp01(follow_Lerp * dt);
        roller_Tr.Position = position + (target - position) * t;

        var d = roller_Tr.Position - previousPos;
        if (d.LengthSquared() < 1e-10f) return;
        // travelling back along z the roller keeps facing the same way and rolls backwards
        if (d.Z < 0f) d = -d;
        roller_Tr.Rotation = Rotations.NLerp(roller_Tr.Rotation, Rotations.LookRotation(d, Vector3.UnitY), rot_Lerp * dt);
        var local = roller_Tr.InverseTransformDirection(d);
        eulerX += local.Z * rotationK;
        if (rollerRotationTr != null) rollerRotationTr.LocalEulerAngles = new Vector3(eulerX, 0f, 0f);
        previousPos = roller_Tr.Position;
    }

    private Transform Body => roller_Tr ?? throw new InvalidOperationException($"'{Name}' has no roller body");
}
