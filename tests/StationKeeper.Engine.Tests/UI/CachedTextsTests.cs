using System.Globalization;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

public sealed class CachedTextsTests
{
    public enum Mood { Calm, Angry }

    [Theory]
    [InlineData(0f)]
    [InlineData(150f)]
    [InlineData(12.5f)]
    [InlineData(0.1f)]
    [InlineData(1e9f)]
    [InlineData(-3.25f)]
    public void A_number_reads_as_its_invariant_text_and_a_second_look_allocates_nothing(float value)
    {
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), CachedTexts.Of(value));
        Assert.Equal(((int)value).ToString(CultureInfo.InvariantCulture), CachedTexts.Of((int)value));
        CachedTexts.Of(value);
        CachedTexts.Of((int)value);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = CachedTexts.Of(value);
        var intAgain = CachedTexts.Of((int)value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(again, CachedTexts.Of(value));
        Assert.Same(intAgain, CachedTexts.Of((int)value));
    }

    [Fact]
    public void Zero_and_negative_zero_keep_their_own_texts()
    {
        Assert.Equal("0", CachedTexts.Of(0f));
        Assert.Equal((-0f).ToString(CultureInfo.InvariantCulture), CachedTexts.Of(-0f));
    }

    [Theory]
    [InlineData("{0}s", 1, 45, 0)]
    [InlineData("Level {0}", 1, -2, 0)]
    [InlineData("{0:00}m:{1:00}s", 2, 4, 5)]
    [InlineData("{0}/{1}", 2, 3, 10)]
    [InlineData("{0}/{1}", 2, 10, 3)]
    public void A_format_reads_as_string_format_writes_it_and_repeats_allocate_nothing(string format, int args, int a, int b)
    {
        string Text() => args == 1 ? CachedTexts.Format(format, a) : CachedTexts.Format(format, a, b);
        var expected = args == 1 ? string.Format(CultureInfo.InvariantCulture, format, a) : string.Format(CultureInfo.InvariantCulture, format, a, b);
        Assert.Equal(expected, Text());
        Text();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = Text();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, again);
    }

    [Fact]
    public void An_enumeration_value_reads_as_its_name_without_boxing_after_the_first_time()
    {
        Assert.Equal("Angry", CachedTexts.Name(Mood.Angry));
        Assert.Equal("7", CachedTexts.Name((Mood)7));
        CachedTexts.Name(Mood.Angry);
        CachedTexts.Name((Mood)7);
        var before = GC.GetAllocatedBytesForCurrentThread();
        CachedTexts.Name(Mood.Angry);
        CachedTexts.Name((Mood)7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
