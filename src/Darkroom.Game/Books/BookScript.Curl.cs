using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>
/// Paper and board bend while they move: a turning page curls, its free edge trailing the part at the spine
/// most halfway through the turn and lying flat again as it lands; a cover flexes a little as it swings.
/// </summary>
public sealed partial class BookScript
{
    /// <summary>How far a page's free edge trails its spine half-way through a turn from one side to the other, in degrees.</summary>
    public float pageCurlDegrees = 30f;

    /// <summary>How far a cover's free edge trails half-way through a quarter swing, in degrees.</summary>
    public float coverFlexDegrees = 4f;

    /// <summary>The bone chain of each page of <see cref="pagesOrigins"/>, in the same order; null for a rigid page.</summary>
    public PageBones?[] pageBones = [];

    public PageBones? leftCoverBones;

    public PageBones? rightCoverBones;

    /// <summary>
    /// The curl of a sheet <paramref name="ratio"/> of the way from <paramref name="from"/> to
    /// <paramref name="to"/> (rotations about z): against the direction it turns, in proportion to how far it
    /// turns (a half turn gives <paramref name="fullDegrees"/>), largest half-way and none at either end.
    /// </summary>
    public static float Curl(Quaternion from, Quaternion to, float ratio, float fullDegrees)
    {
        var turned = AngleAboutZ(to) - AngleAboutZ(from);
        var c = Math.Clamp(ratio, 0f, 1f);
        return -fullDegrees * (turned / 180f) * MathF.Sin(MathF.PI * c);
    }

    // the signed angle in degrees of a rotation's twist about z, in −180 … 180
    private static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI is var a && a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    /// <summary>Holds an open book's pages at <paramref name="turn"/> without changing the spread, as a drag would show them (the gallery's still of a page mid-turn).</summary>
    public void HoldTurn(float turn)
    {
        turnRatio = Math.Clamp(turn, turnRatioMinClamp, turnRatioMaxClamp);
        UpdatePages(false);
        UpdateMiddles();
    }

    private void CurlPage(int page, Quaternion from, Quaternion to, float ratio)
    {
        if (page < pageBones.Length && pageBones[page] is { } bones) bones.SetCurl(Curl(from, to, ratio, pageCurlDegrees));
    }

    private void FlattenPages()
    {
        foreach (var bones in pageBones) bones?.SetCurl(0f);
    }

    private void FlexCover(Transform? origin, Transform? start, Transform? target, float ratio)
    {
        var bones = origin == leftCoverOrigin_Tr ? leftCoverBones : origin == rightCoverOrigin_Tr ? rightCoverBones : null;
        if (bones == null || start == null || target == null) return;
        // a quarter swing flexes by the full amount
        bones.SetCurl(Curl(start.LocalRotation, target.LocalRotation, ratio, coverFlexDegrees * 2f));
    }
}
