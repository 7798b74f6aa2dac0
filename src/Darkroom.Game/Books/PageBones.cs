using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>
/// The bone chain of one bending sheet (a page or a cover half), from the spine outwards: each bone a child of
/// the one before, <see cref="SegmentLength"/> apart along the sheet's x, straight when every joint is at 0.
/// A turning sheet curls by turning its joints about the spine's axis (z).
/// </summary>
public sealed class PageBones : Component
{
    /// <summary>The chain, spine first.</summary>
    public Transform[] Bones = [];

    /// <summary>Distance between neighbouring bones along the straight sheet.</summary>
    public float SegmentLength;

    /// <summary>+1 when the chain runs towards the bones' +x, −1 towards −x (a sheet on the left of its spine).</summary>
    public float Outward = 1f;

    private readonly List<Rider> riders = new();
    private float curl;

    // something flat carried by a bone: where it rests on the straight sheet, how far it reaches along the
    // chain either side, and which face it lies on (+1 the bones' +y, −1 their −y)
    private readonly record struct Rider(Transform Transform, int Bone, Vector3 Rest, float From, float To, float Side);

    /// <summary>
    /// Bends the sheet by <paramref name="degrees"/> in all, shared evenly by the joints after the first, so
    /// the part at the spine keeps its place and the free edge trails by the whole angle. Unchanged joints are
    /// not written, so a resting sheet is not skinned again.
    /// </summary>
    public void SetCurl(float degrees)
    {
        if (Bones.Length < 2 || degrees == curl) return;
        curl = degrees;
        var joint = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / (Bones.Length - 1) * MathF.PI / 180f));
        for (var k = 1; k < Bones.Length; k++)
        {
            if (Bones[k].LocalRotation != joint) Bones[k].LocalRotation = joint;
        }

        foreach (var rider in riders) rider.Transform.LocalPosition = rider.Rest + new Vector3(0f, rider.Side * Lift(rider), 0f);
    }

    /// <summary>
    /// Moves <paramref name="content"/> (something flat lying on the sheet, reaching <paramref name="halfWidth"/>
    /// either side of its centre along the sheet) onto the bone under its centre, keeping its place. While the
    /// sheet curls towards the content's face, the content rides clear of the sheet by as much as the sheet
    /// rises above the bone's strip under it, so the sheet never hides it.
    /// </summary>
    public void Attach(Transform content, float halfWidth)
    {
        var bone = BoneAt(content.Position);
        content.SetParent(bone, keepWorldPose: true);
        var index = Array.IndexOf(Bones, bone);
        var along = Bones[0].InverseTransformPoint(content.Position).X * Outward;
        var side = Vector3.Dot(content.Up, bone.Up) >= 0f ? 1f : -1f;
        riders.Add(new Rider(content, index, content.LocalPosition, along - halfWidth, along + halfWidth, side));
    }

    /// <summary>The bone whose segment holds <paramref name="worldPoint"/> on the straight sheet: the one to carry something drawn there.</summary>
    public Transform BoneAt(Vector3 worldPoint)
    {
        var x = Bones[0].InverseTransformPoint(worldPoint).X * Outward;
        var k = SegmentLength > 0f ? (int)MathF.Floor(x / SegmentLength) : 0;
        return Bones[Math.Clamp(k, 0, Bones.Length - 1)];
    }

    // how far the curled sheet stands out of the rider's bone strip on the rider's face, over the rider's reach;
    // the sheet is flat between joints, so its joints and the reach's two ends are where it stands out most
    private float Lift(Rider rider)
    {
        var joint = curl / (Bones.Length - 1) * MathF.PI / 180f * Outward;
        if (joint * rider.Side <= 0f) return 0f;
        var origin = OnSheet(rider.Bone * SegmentLength, joint);
        var angle = rider.Bone * joint;
        var normal = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var most = 0f;
        void Check(float along) => most = MathF.Max(most, rider.Side * Vector2.Dot(OnSheet(along, joint) - origin, normal));
        Check(rider.From);
        Check(rider.To);
        for (var k = 1; k < Bones.Length; k++)
        {
            var at = k * SegmentLength;
            if (at > rider.From && at < rider.To) Check(at);
        }

        return most > 0f ? most + 0.001f : 0f;
    }

    // a point of the curled sheet, given by its distance along the straight sheet, in the first bone's x–y plane
    private Vector2 OnSheet(float along, float joint)
    {
        var point = Vector2.Zero;
        var strip = Math.Clamp((int)MathF.Floor(along / SegmentLength), 0, Bones.Length - 1);
        for (var k = 0; k < strip; k++) point += SegmentLength * new Vector2(MathF.Cos(k * joint), MathF.Sin(k * joint));
        var rest = along - strip * SegmentLength;
        return point + rest * new Vector2(MathF.Cos(strip * joint), MathF.Sin(strip * joint));
    }
}
