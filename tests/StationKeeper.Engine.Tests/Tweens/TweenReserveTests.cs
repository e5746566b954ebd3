/*
 * Checks that Reserve fills the tween pool up front, by comparing the manager's counts of made
 * objects before and after tweens are taken.
 */
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.Tests.Tweens;

public sealed class TweenReserveTests
{
    [Fact]
    public void Tweens_taken_within_the_reserved_pool_make_nothing_new_and_the_pool_grows_past_it_only_when_needed()
    {
        var tweens = new TweenManager(capacity: 4);
        tweens.Reserve(tweeners: 10, sequences: 3);
        Assert.Equal(10, tweens.MadeTweeners);
        Assert.Equal(3, tweens.MadeSequences);
        // Reserve sets a minimum total, so asking for less than is already there changes nothing.
        tweens.Reserve(tweeners: 6, sequences: 1);
        Assert.Equal(10, tweens.MadeTweeners);

        for (var i = 0; i < 10; i++) tweens.Float(0f, 1f, 1f, static _ => { });
        Assert.Equal(10, tweens.MadeTweeners);
        // The eleventh live tween finds the pool empty, so exactly one more is made.
        tweens.Float(0f, 1f, 1f, static _ => { });
        Assert.Equal(11, tweens.MadeTweeners);
    }
}
