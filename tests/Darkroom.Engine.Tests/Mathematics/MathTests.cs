/*
 * Checks the engine's rotation, rounding, interpolation and rectangle helpers against values
 * worked out by hand. The rotation tests build quaternions from degrees and compare them by the
 * angle between them, because one rotation can be written as several sets of Euler angles. The
 * tests share no state, so they can run in any order.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Xunit;

namespace Darkroom.Engine.Tests.Mathematics;

public class MathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 270f, 0f)]
    [InlineData(271f, 123f, 321f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 360f);
        // compare as rotations: equal angles may come back with another spelling near the poles
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.05f);
        // Each row keeps x within 90 degrees of level (350 is -10, 271 is -89), so x has to come
        // back by itself and not only as part of an equal rotation.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(back.X, x)) < 0.05f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // x = 90 turns +y onto +z, then y = 90 turns +z onto +x
        var up = Vector3.Transform(Vector3.UnitY, Rotations.Euler(90f, 90f, 0f));
        Assert.True(Vector3.Distance(up, Vector3.UnitX) < 1e-5f, up.ToString());
        var combined = Rotations.Euler(30f, 40f, 50f);
        // The right-hand quaternion acts first, so this product turns by z, then x, then y.
        var composed = Rotations.Euler(0f, 40f, 0f) * Rotations.Euler(30f, 0f, 0f) * Rotations.Euler(0f, 0f, 50f);
        Assert.True(Rotations.Angle(combined, composed) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    public void Rounding_takes_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, MathUtil.RoundToInt(v));

    [Fact]
    public void Interpolation_edge_cases()
    {
        // A range of no width gives 0 instead of a division by zero.
        Assert.Equal(0f, MathUtil.InverseLerp(3f, 3f, 5f));
        // 5 lies 2.5 times the way from 0 to 2, so the result is held at 1.
        Assert.Equal(1f, MathUtil.InverseLerp(0f, 2f, 5f));
        Assert.Equal(0.25f, MathUtil.InverseLerp(0f, 4f, 1f));
        Assert.Equal(0f, MathUtil.Clamp01(-2f));
        Assert.True(MathUtil.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathUtil.Approximately(1f, 1.001f));
        Assert.True(MathUtil.Approximately(0f, 1e-46f));
    }

    [Theory]
    // overlapping, one inside the other, touching edges, apart
    [InlineData(0f, 0f, 4f, 4f, 2f, 1f, 4f, 4f, 2f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 10f, 10f, 2f, 3f, 1f, 1f, 2f, 3f, 1f, 1f)]
    [InlineData(0f, 0f, 2f, 2f, 2f, 0f, 2f, 2f, 2f, 0f, 0f, 2f)]
    [InlineData(0f, 0f, 1f, 1f, 5f, 5f, 1f, 1f, 5f, 5f, 0f, 0f)]
    public void Rect_intersection_is_the_overlap_or_an_empty_rectangle(
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float x, float y, float w, float h)
    {
        var a = new Rect(ax, ay, aw, ah);
        var b = new Rect(bx, by, bw, bh);
        Assert.Equal(new Rect(x, y, w, h), a.Intersect(b));
        // Swapping the operands must not matter. For the rectangles that lie apart, the result
        // starts at the larger start, 5, and has size 0 rather than 1 - 5 = -4.
        Assert.Equal(new Rect(x, y, w, h), b.Intersect(a));
    }
}
