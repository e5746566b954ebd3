using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Scene;

/// <summary>The world pose is kept between reads: whatever changes up the chain must still show, bit for bit as if computed afresh.</summary>
public sealed class TransformCacheTests
{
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
        var before = (leaf.Position, leaf.Rotation, leaf.LossyScale);
        var stampBefore = leaf.WorldStamp;

        Apply(change, root, middle, leaf, other);
        var (freshRoot, freshMiddle, freshLeaf, freshOther) = Chain();
        Apply(change, freshRoot, freshMiddle, freshLeaf, freshOther);

        Assert.True(leaf.WorldStamp > stampBefore);
        Assert.Equal(freshLeaf.Position, leaf.Position);
        Assert.Equal(freshLeaf.Rotation, leaf.Rotation);
        Assert.Equal(freshLeaf.LossyScale, leaf.LossyScale);
        Assert.NotEqual(before, (leaf.Position, leaf.Rotation, leaf.LossyScale));
    }

    [Fact]
    public void Writing_back_the_same_pose_keeps_the_stamp_and_a_new_one_moves_it()
    {
        var (root, middle, leaf, _) = Chain();
        var stamp = leaf.WorldStamp;

        root.Position = root.Position;
        middle.LocalRotation = middle.LocalRotation;
        leaf.LocalScale = leaf.LocalScale;
        var kept = leaf.WorldStamp;
        middle.LocalPosition += new Vector3(0f, 0f, 1e-3f);

        Assert.Equal(stamp, kept);
        Assert.True(leaf.WorldStamp > kept);
    }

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
