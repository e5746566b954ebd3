/*
 * Checks that a Transform never hands out a stale world pose after something above it, or its own
 * local pose, changes. The theory builds a chain, reads the leaf so that its pose is stored,
 * applies one change, and compares the leaf with one from a second chain given the same change.
 * Other tests cover the stamp, which must move with a new pose and stay put when equal values are
 * written back, and points taken through a parent in both directions. Chain and Apply must give
 * the same result on each call, because the comparisons allow no tolerance.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Scene;

/// <summary>The world pose is kept between reads: whatever changes up the chain must still show, bit for bit as if computed afresh.</summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// Each value is handled by a branch in Apply and listed as a row of the theory. A value
    /// without a branch would change nothing, so the stamp assertion would fail.
    /// </summary>
    public enum Change
    {
        MoveRoot,
        TurnMiddle,
        ScaleMiddle,
        MoveLeafLocally,
        Reparent,
        Unparent,
    }

    [Theory]
    [InlineData(Change.MoveRoot)]
    [InlineData(Change.TurnMiddle)]
    [InlineData(Change.ScaleMiddle)]
    [InlineData(Change.MoveLeafLocally)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.Unparent)]
    public void A_change_anywhere_up_the_chain_shows_in_the_world_pose_read_before(Change change)
    {
        var (root, middle, leaf, other) = Chain();
        // These reads matter: they make the leaf work out its pose before the change. Without them
        // the first read would come after it, and a stale stored pose could not show.
        var before = (leaf.Position, leaf.Rotation, leaf.LossyScale);
        var stampBefore = leaf.WorldStamp;

        Apply(change, root, middle, leaf, other);
        // The test reads nothing from this second leaf until its change is in, so it serves as the
        // freshly computed answer.
        var (freshRoot, freshMiddle, freshLeaf, freshOther) = Chain();
        Apply(change, freshRoot, freshMiddle, freshLeaf, freshOther);

        Assert.True(leaf.WorldStamp > stampBefore);
        Assert.Equal(freshLeaf.Position, leaf.Position);
        Assert.Equal(freshLeaf.Rotation, leaf.Rotation);
        Assert.Equal(freshLeaf.LossyScale, leaf.LossyScale);
        // Guards the test itself: a change that left position, rotation and scale all as they were
        // would prove nothing about staleness.
        Assert.NotEqual(before, (leaf.Position, leaf.Rotation, leaf.LossyScale));
    }

    [Fact]
    public void Writing_back_the_same_pose_keeps_the_stamp_and_a_new_one_moves_it()
    {
        var (root, middle, leaf, _) = Chain();
        var stamp = leaf.WorldStamp;

        // The three writes go through different setters at different levels of the chain: world
        // position, local rotation and local scale.
        root.Position = root.Position;
        middle.LocalRotation = middle.LocalRotation;
        leaf.LocalScale = leaf.LocalScale;
        // Read before the small move below, so one stamp shows the effect of the equal writes and
        // the next that of the 0.001 step.
        var kept = leaf.WorldStamp;
        middle.LocalPosition += new Vector3(0f, 0f, 1e-3f);

        Assert.Equal(stamp, kept);
        Assert.True(leaf.WorldStamp > kept);
    }

    [Fact]
    public void A_point_follows_its_parent_turning_and_turning_back()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(2f, 0f, 0f);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        var seen = new List<(Vector3 Child, Vector3 Back)>();

        // Yaw 0 comes twice, with 90 between, so going back to an earlier rotation must also
        // replace the pose just read.
        foreach (var yaw in new[] { 0f, 90f, 0f, -90f })
        {
            parent.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
            seen.Add((child.Position, parent.InverseTransformPoint(child.Position)));
        }

        // At yaw 90 the child's +X offset of 1 points along -Z, so (2, 0, 0) + (0, 0, -1) gives
        // (2, 0, -1); at -90 it points along +Z.
        Vector3[] expected = [new(3f, 0f, 0f), new(2f, 0f, -1f), new(3f, 0f, 0f), new(2f, 0f, 1f)];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], seen[i].Child) < 1e-5f, $"turn {i}: child at {seen[i].Child}");
            // Whatever the yaw, taking the child's world position back through the parent must
            // give its local position (1, 0, 0).
            Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), seen[i].Back) < 1e-5f, $"turn {i}: back to {seen[i].Back}");
        }
    }

    /// <summary>Through an object that is not turned, points land bit for bit where turning them by its rotation puts them (a -0 included).</summary>
    [Theory]
    [InlineData(-0f, 0f, -0f)]
    [InlineData(1.5f, -0f, -2.25f)]
    [InlineData(1e-30f, -3e38f, 7f)]
    public void Through_an_unturned_object_points_land_exactly_where_its_rotation_puts_them(float x, float y, float z)
    {
        var t = new GameObject("Unturned").Transform;
        var p = new Vector3(x, y, z);

        // Adding the zero position is not idle: -0 + 0 gives +0, so leaving it out could change
        // the expected sign bit.
        Assert.Equal(Bits(Vector3.Transform(p, Quaternion.Identity) + Vector3.Zero), Bits(t.TransformPoint(p)));
        Assert.Equal(Bits(Vector3.Transform(p - Vector3.Zero, Quaternion.Inverse(Quaternion.Identity))), Bits(t.InverseTransformPoint(p)));
    }

    /// <summary>
    /// Compares raw bits because 0f and -0f are equal as floats, while their bits are 0 and
    /// int.MinValue.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (Transform Root, Transform Middle, Transform Leaf, Transform Other) Chain()
    {
        var root = new GameObject("Root").Transform;
        root.LocalPosition = new Vector3(1f, 0f, 2f);
        root.LocalRotation = MathUtil.FromEuler(0f, 30f, 0f);
        var middle = new GameObject("Middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(0f, 1f, 3f);
        middle.LocalScale = new Vector3(2f, 1f, 1f);
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(middle, false);
        leaf.LocalPosition = new Vector3(0.5f, 0f, -1f);
        leaf.LocalRotation = MathUtil.FromEuler(0f, 45f, 0f);
        var other = new GameObject("Other").Transform;
        other.LocalPosition = new Vector3(-4f, 0f, 0f);
        other.LocalRotation = MathUtil.FromEuler(0f, -60f, 0f);
        return (root, middle, leaf, other);
    }

    /// <summary>
    /// The false passed to SetParent has to let the leaf's world pose change, since the theory
    /// asserts that it differs afterwards. Unparent cuts the middle from the root and leaves the
    /// leaf under the middle.
    /// </summary>
    private static void Apply(Change change, Transform root, Transform middle, Transform leaf, Transform other)
    {
        switch (change)
        {
            case Change.MoveRoot: root.Position += new Vector3(3f, 0f, 0f); break;
            case Change.TurnMiddle: middle.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f); break;
            case Change.ScaleMiddle: middle.LocalScale = new Vector3(0.5f, 3f, 1f); break;
            case Change.MoveLeafLocally: leaf.LocalPosition = new Vector3(0f, 2f, 0f); break;
            case Change.Reparent: leaf.SetParent(other, false); break;
            case Change.Unparent: middle.SetParent(null, false); break;
        }
    }
}
