/*
 * Pins down the edge cases of the small list and number extension methods: empty lists, inverted
 * ranges, zero's sign and infinities. Each call is checked directly against a literal result.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class CommonHelpersTests
{
    [Fact]
    public void ListHelpersGiveTheDefaultOnEmptyLists()
    {
        var empty = new List<int>();
        Assert.Equal(0, empty.FirstValue());
        Assert.Equal(0, empty.LastValue());
        Assert.Equal(0, empty.PopFirst());
        Assert.Null(Array.Empty<string>().LastValue());

        var list = new List<int> { 1, 2, 3 };
        // PopFirst changes the list itself, so the checks below work on 2, 3.
        Assert.Equal(1, list.PopFirst());
        Assert.Equal(new[] { 2, 3 }, list);
        Assert.Equal(3, list.LastValue());
        Assert.Equal(new[] { 3, 2 }, list.Inverted());
        var copy = list.Copy();
        // Adding to the copy must leave the source at two items, which shows that the copy has
        // storage of its own.
        copy.Add(9);
        Assert.Equal(2, list.Count);
        Assert.Equal(new[] { 2, 3 }, new[] { 1, 2, 3, 4 }.Copy(1, 2));
    }

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    [InlineData(2f, 3f, 0f, 0f)] // an inverted range yields max: the upper bound is tested first
    public void ClampTestsTheUpperBoundFirst(float value, float min, float max, float expected) =>
        Assert.Equal(expected, value.Clamp(min, max));

    [Fact]
    public void FloatHelpers()
    {
        Assert.True(1f.EqualTo(1.05f, 0.1f));
        // As floats, 1.1 minus 1 comes out slightly above 0.1, so this pair falls outside the
        // tolerance.
        Assert.False(1f.EqualTo(1.1f, 0.1f));
        Assert.Equal(-2f, (-5f).ClampRange(2f));
        Assert.Equal(2f, 1.5f.IncInRange(1f, 2f));
        Assert.Equal(-1f, (-0.1f).Positiveness());
        // Zero counts as positive, which is why 0 and 3 share a sign below while -1 and 0 do not.
        Assert.Equal(1f, 0f.Positiveness());
        Assert.True(0f.SamePositiveness(3f));
        Assert.False((-1).SamePositiveness(0));
        Assert.Equal(3, (-3).Abs());
    }

    /// <summary>
    /// The negative row separates floor from truncation: -1.5 floors to -2, not -1. Both infinities
    /// give int.MinValue, so positive infinity does not become the largest int.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(float.PositiveInfinity, int.MinValue, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue, int.MinValue)]
    public void FloorAndCeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, value.FloorToInt());
        Assert.Equal(ceil, value.CeilToInt());
    }

    [Fact]
    public void KeyValueHoldsWhatItWasGiven()
    {
        var kv = new KeyValue<string, float>("a", 2f);
        Assert.Equal(("a", 2f), (kv.Key, kv.Value));
    }
}
