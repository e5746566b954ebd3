/*
 * Checks that CachedTexts gives the right text for numbers, formats, buffers and enum names, and
 * that asking again costs no memory. The tests share one pattern: compare the text with the
 * framework's own, ask once more so the entry is surely kept, then read this thread's allocated
 * bytes around a further call. The cache is static, so entries outlive a single test.
 */
using System.Globalization;
using System.Text;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

public sealed class CachedTextsTests
{
    public enum Mood { Calm, Angry }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void A_number_reads_as_its_invariant_text_and_a_second_look_allocates_nothing(int value)
    {
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), CachedTexts.Of(value));
        CachedTexts.Of(value);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = CachedTexts.Of(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(again, CachedTexts.Of(value));
    }

    /// <summary>
    /// The rows 3, 10 and 10, 3 share a format, so a cache key that ignored the order of the
    /// arguments would return the wrong text.
    /// </summary>
    [Theory]
    [InlineData("{0}s", 1, 45, 0)]
    [InlineData("Level {0}", 1, -2, 0)]
    [InlineData("{0:00}m:{1:00}s", 2, 4, 5)]
    [InlineData("{0}/{1}", 2, 3, 10)]
    [InlineData("{0}/{1}", 2, 10, 3)]
    public void A_format_reads_as_string_format_writes_it_and_repeats_allocate_nothing(string format, int args, int a, int b)
    {
        // Theory rows need a fixed number of values, so args picks the overload and b is ignored
        // when it is 1.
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
    public void A_text_built_in_a_buffer_is_the_kept_string_of_that_text_in_one_piece_or_many()
    {
        var one = new StringBuilder(64).Append("Buy").Append(150).Append("<sprite name=Soft>");
        var kept = CachedTexts.Intern(one);
        Assert.Equal("Buy150<sprite name=Soft>", kept);
        // Starting with room for two characters makes the builder grow into several chunks, while
        // the first one fits in 64. Both must lead to the same kept string, as must a plain span.
        var many = new StringBuilder(2);
        foreach (var c in "Buy150<sprite name=Soft>") many.Append(c);
        Assert.Same(kept, CachedTexts.Intern(many));
        Assert.Same(kept, CachedTexts.Intern("Buy150<sprite name=Soft>".AsSpan()));
        Assert.Equal("", CachedTexts.Intern(new StringBuilder()));
        CachedTexts.Intern(one);
        var before = GC.GetAllocatedBytesForCurrentThread();
        CachedTexts.Intern(one);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_enumeration_value_reads_as_its_name_without_boxing_after_the_first_time()
    {
        Assert.Equal("Angry", CachedTexts.Name(Mood.Angry));
        // 7 has no name in Mood, so its number is the text, as with Enum.ToString.
        Assert.Equal("7", CachedTexts.Name((Mood)7));
        CachedTexts.Name(Mood.Angry);
        CachedTexts.Name((Mood)7);
        var before = GC.GetAllocatedBytesForCurrentThread();
        CachedTexts.Name(Mood.Angry);
        CachedTexts.Name((Mood)7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
