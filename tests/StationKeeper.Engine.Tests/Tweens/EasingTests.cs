/*
 * Checks Easing.Evaluate as a function of an ease, a time from 0 to 1 and an optional overshoot.
 * One theory holds each enum member to the same end points, and a second pins single points on
 * chosen curves. The two facts cover curves that leave the 0 to 1 range or turn back inside it.
 */
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added Ease is held to the end-point rule without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Time past the end is held at the end value, which a tween relies on when its last step
        // overshoots.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 4);
    }

    /// <summary>
    /// The numbers follow from the formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InCirc at
    /// 0.6 is 1 - sqrt(1 - 0.36) = 0.2. In and out forms mirror each other, so the two bounce rows
    /// add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f, overshoot: 4f) > Easing.Evaluate(Ease.OutBack, 0.8f));
        // The peak is searched for in steps of 0.01, so the test does not depend on where the
        // curve has its top.
        var peak = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutElastic, t));
        Assert.True(peak > 1.1f);
    }

    [Fact]
    public void Flash_strokes_back_and_forth_an_odd_number_of_times()
    {
        // Three strokes split the time in thirds: up to 1, back to 0, then up to 1 again.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f / 3f), 4);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 2f / 3f), 4);
        // Two flashes are rounded up to three so the end is still reached.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f / 3f, overshoot: 2f), 4);
        // Out-flash calms down: its late dip is shallower than the plain flash's.
        Assert.True(Easing.Evaluate(Ease.OutFlash, 2f / 3f) > 0.4f);
    }
}
