/*
 * Checks where a CharacterVisual takes its speed and hand pose from: its own fields when there is
 * no animator, or the Animator on the object above it, whose values then win over the fields.
 */
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Rendering;

public sealed class CharacterVisualTests
{
    [Fact]
    public void PoseComesFromTheFieldsWithoutAnAnimator()
    {
        var visual = GameObject.Create(new World(), "Unit").AddComponent<CharacterVisual>();
        visual.Speed = 0.7f;
        visual.Hand = 1f;

        Assert.Equal(0.7f, visual.ReadSpeed());
        Assert.Equal(1f, visual.ReadHand());
    }

    [Fact]
    public void PoseComesFromTheAnimatorOfTheUnitWithTheHandLayerWeight()
    {
        var world = new World();
        var unit = GameObject.Create(world, "Unit");
        var animator = unit.AddComponent<Animator>();
        var visual = GameObject.Create(world, "Model", unit.Transform).AddComponent<CharacterVisual>();
        visual.Speed = 0.1f;
        animator.SetFloat("Speed", 1.6f);
        animator.SetFloat("Hand", 1f);
        animator.SetLayerWeight(1, 0.5f);

        Assert.Equal(1.6f, visual.ReadSpeed());
        // The animator's Hand of 1 is scaled by layer 1's weight: 1 x 0.5 = 0.5.
        Assert.Equal(0.5f, visual.ReadHand());
    }
}
