/*
 * Checks the Transform hierarchy: reparenting, world scale, world setters, change versions and
 * sibling order. Each test opens a HeadlessHost before it creates scene objects, then drives their
 * transforms and reads them back. Objects made without a parent become roots of the host's active
 * scene, which is where the root checks look. Where float matrices leave rounding, the AssertClose
 * overloads allow a relative tolerance; names, references and plain local values are compared
 * exactly.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Xunit;

namespace Darkroom.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Relative once the expected size exceeds 1: an expected 20 may be off by 0.002, while an
    /// expected 0 may still be off by 0.0001.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // parent pose (position, Euler degrees, scale) and the child's world pose before it moves under the parent
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Parents => new()
    {
        { "turned, uniform", new Vector3(1, 2, 3), new Vector3(10, 45, 30), new Vector3(2, 2, 2), new Vector3(20, 0, 70) },
        { "stretched, child turned a quarter", new Vector3(-1, 0, 4), Vector3.Zero, new Vector3(2, 1, 0.5f), new Vector3(0, 90, 0) },
        { "stretched and turned a quarter", Vector3.Zero, new Vector3(0, 0, 90), new Vector3(3, 1, 1), new Vector3(90, 0, 0) },
        { "mirrored", new Vector3(0, 1, 0), new Vector3(0, 30, 0), new Vector3(-1, 1, 1), new Vector3(0, 30, 0) },
    };

    /// <summary>
    /// The poses are picked so that the child can be expressed as position, rotation and scale
    /// under the parent. A uniform parent allows any angle; under a stretched one the child's axes
    /// must lie along the parent's, hence the quarter turns, and in the mirrored case both share
    /// the same 30 degrees. Any other angle under a stretch would need a shear, which those three
    /// values cannot hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void Moving_under_a_parent_and_back_out_keeps_the_world_pose(string parentKind, Vector3 position, Vector3 euler, Vector3 scale, Vector3 childEuler)
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = position;
        parent.LocalEulerAngles = euler;
        parent.LocalScale = scale;
        var child = new SceneObject("Child").Transform;
        child.LocalPosition = new Vector3(0.5f, -2f, 1.5f);
        child.LocalEulerAngles = childEuler;
        child.LocalScale = new Vector3(1f, 2f, 3f);
        // Matrix4x4 is a struct, so this is a snapshot that later changes to the child cannot
        // alter.
        var world = child.LocalToWorld;

        // Keeping the world pose is the default, so the local values must be recomputed here
        // against the parent's inverse.
        child.SetParent(parent);
        AssertClose(world, child.LocalToWorld, parentKind + ", under the parent");

        child.SetParent(null);
        AssertClose(world, child.LocalToWorld, parentKind + ", out again");
        Assert.Null(child.Parent);
    }

    /// <summary>
    /// With the child unturned the scales multiply axis by axis: 2 × 1, 3 × 1, 4 × 0.5. After a
    /// quarter turn about y the child's x lies along the parent's z and its z along the parent's x,
    /// giving 4 × 1, 3 × 1, 2 × 0.5.
    /// </summary>
    [Fact]
    public void The_world_scale_measures_a_parents_stretch_along_the_childs_own_axes()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalScale = new Vector3(2, 3, 4);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalScale = new Vector3(1, 1, 0.5f);
        AssertClose(new Vector3(2, 3, 2), child.LossyScale, "unturned");

        child.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertClose(new Vector3(4, 3, 1), child.LossyScale, "turned a quarter about y");
        // Its own local values are neutral, so it must report the same world scale as the turned
        // child above it.
        var grandchild = new SceneObject("Grandchild", child).Transform;
        AssertClose(new Vector3(4, 3, 1), grandchild.LossyScale, "below the turned child");
    }

    [Fact]
    public void Without_keeping_the_world_pose_the_local_values_stay()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorldPose: false);
        Assert.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        // The kept local x of 1 is doubled by the parent's scale and shifted by its position: 5 +
        // 2 × 1 = 7.
        Assert.Equal(new Vector3(7, 0, 0), child.Position);
    }

    [Fact]
    public void Parenting_to_itself_or_a_descendant_is_refused_and_changes_nothing()
    {
        using var host = HeadlessHost.Create();
        var root = new SceneObject("Root").Transform;
        var middle = new SceneObject("Middle", root).Transform;
        var leaf = new SceneObject("Leaf", middle).Transform;

        // Root is two levels above leaf, so the refusal has to come from walking up the whole
        // ancestor chain, not from looking at the direct parent alone.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => middle.SetParent(middle));
        // A refused call must leave both ends of each link intact: the parent references, the path
        // built from them, and the scene's list of roots.
        Assert.Null(root.Parent);
        Assert.Same(root, middle.Parent);
        Assert.Same(middle, leaf.Parent);
        Assert.Equal("Root/Middle/Leaf", leaf.Path);
        Assert.Contains(root.SceneObject, host.Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void World_values_set_under_a_turned_scaled_parent_read_back()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(3, -1, 2);
        parent.LocalEulerAngles = new Vector3(30, 60, 10);
        parent.LocalScale = new Vector3(2, 0.5f, 1.5f);
        var child = new SceneObject("Child", parent).Transform;
        var rotation = Rotations.Euler(new Vector3(15, 250, 5));

        // The position is written before the rotation and both are read afterwards, so setting the
        // rotation must not shift the position.
        child.Position = new Vector3(-4, 7, 1);
        child.Rotation = rotation;

        AssertClose(new Vector3(-4, 7, 1), child.Position, "position");
        Assert.True(Rotations.Angle(rotation, child.Rotation) < 0.01f);
        var point = new Vector3(0.3f, 9f, -2f);
        // The two round trips run in opposite orders, local to world and back for the child, world
        // to local and back for the parent, so both matrices have to be true inverses of each
        // other.
        AssertClose(point, child.InverseTransformPoint(child.TransformPoint(point)), "point round trip");
        AssertClose(point, parent.TransformPoint(parent.InverseTransformPoint(point)), "parent round trip");
    }

    [Fact]
    public void Children_follow_a_moving_parent_and_their_version_changes()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child", parent).Transform;
        var grandchild = new SceneObject("Grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        _ = grandchild.Position; // cache the matrices
        // Taken after the read above, so the matrices are already cached and a version that stays
        // the same would mean a stale cache.
        var version = grandchild.Version;

        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.NotEqual(version, grandchild.Version);
        // The quarter turn about y carries the grandchild's +z offset of 1 onto +x, and the
        // parent's 10 is added: 11. Only the parent was written to, so the change has to travel
        // down two levels.
        AssertClose(new Vector3(11, 0, 0), grandchild.Position, "after the parent moved and turned");
    }

    [Fact]
    public void Sibling_order_follows_adding_and_moving_for_children_and_roots()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent").Transform;
        var a = new SceneObject("A", parent).Transform;
        var b = new SceneObject("B", parent).Transform;
        var c = new SceneObject("C", parent).Transform;

        c.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, parent.Children.Select(t => t.SceneObject.Name));
        // An index past the end is clamped to the last place, so A moves behind B instead of
        // raising an error.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "C", "B", "A" }, parent.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(1, b.SiblingIndex);

        var other = new SceneObject("Other").Transform;
        // Roots have a sibling order too: Other was created after Parent and still moves to index
        // 0.
        other.SetAsFirstSibling();
        Assert.Equal(0, other.SiblingIndex);
        b.SetParent(other);
        Assert.Equal(new[] { "C", "A" }, parent.Children.Select(t => t.SceneObject.Name));
        // Unparenting appends to the end of the scene's roots, behind Other and Parent.
        b.SetParent(null);
        Assert.Same(b.SceneObject, host.Runtime.ActiveScene.Roots[^1]);
    }

    /// <summary>
    /// Compares element by element so that a failure names the cell. A NaN in the actual matrix
    /// fails as well, since any comparison with NaN is false.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var e = expected[row, column];
                var a = actual[row, column];
                Assert.True(MathF.Abs(e - a) < Tolerance * MathF.Max(1f, MathF.Abs(e)), $"{what}: [{row},{column}] {a} instead of {e}\n{actual}\ninstead of\n{expected}");
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"{what}: {actual} instead of {expected}");
}
