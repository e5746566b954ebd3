/*
 * Checks the text made for money amounts and time spans. PrettyPrint keeps its suffix table in
 * static state, so the constructor installs K, M, B and T for each test and Dispose loads the
 * table of a new Localization, which holds no suffixes. Money tests go from single values to the
 * split into mantissa and exponent, reuse of strings and infinity; time tests cover the split into
 * units and the joined text.
 */
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class PrettyPrintTests : IDisposable
{
    public PrettyPrintTests() => PrettyPrint.SetLocalizedPrefixes("K", "M", "B", "T");

    public void Dispose() => PrettyPrint.Init(new Localization());

    /// <summary>
    /// Below 1000 the given format applies. Above it the decimals depend on the size: 1500 gives
    /// 1.50K, 12000 gives 12.0K. The suffix is chosen before rounding, so 999.996 becomes 1000 and
    /// not 1.00K.
    /// </summary>
    [Theory]
    [InlineData(950f, "950")]
    [InlineData(999.5f, "999.5")]
    [InlineData(0f, "0")]
    [InlineData(1000f, "1.00K")]
    [InlineData(1500f, "1.50K")]
    [InlineData(12000f, "12.0K")]
    [InlineData(10000f, "10.0K")]
    [InlineData(1010f, "1.01K")]
    [InlineData(100000f, "100K")]
    [InlineData(123456f, "123.46K")]
    [InlineData(123000f, "123K")]
    [InlineData(2500000f, "2.50M")]
    [InlineData(1000000f, "1.00M")]
    [InlineData(2e12f, "2.00T")]
    [InlineData(7f, "7")]
    [InlineData(0.004f, "0")]
    [InlineData(999.996f, "1000")]
    [InlineData(-5f, "-5")]
    [InlineData(-0f, "-0")]
    public void MoneyFormat(float value, string expected) => Assert.Equal(expected, PrettyPrint.ToFormattedString(value, "0.##"));

    /// <summary>
    /// The exponent counts divisions by 1000: 999999 is divided once, giving 999.999 and 1.
    /// </summary>
    [Theory]
    [InlineData(999.0, 0, 1.0 * 999)]
    [InlineData(1000.0, 1, 1.0)]
    [InlineData(999999.0, 1, 999.999)]
    [InlineData(1000000.0, 2, 1.0)]
    public void MantissaAndExponent(double value, int exp, double mantissa)
    {
        var (m, e) = PrettyPrint.GetMantissaAndExp(value);
        Assert.Equal(exp, e);
        Assert.Equal(mantissa, m, 9);
    }

    [Fact]
    public void A_money_text_shown_before_is_the_kept_string_and_costs_nothing()
    {
        var first = PrettyPrint.ToFormattedString(1234.9f, "0.##");
        PrettyPrint.ToFormattedString(1234.9f, "0.##");
        // Counts bytes allocated by this thread only, so tests running in parallel do not disturb
        // it. The calls above come first because making the text does allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = PrettyPrint.ToFormattedString(1234.9f, "0.##");
        // 1233.9 was not asked for before, yet it shortens to the same 1.23K and must return the
        // same string object.
        var other = PrettyPrint.ToFormattedString(1233.9f, "0.##");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        Assert.Same(first, other);
        Assert.Equal("1.23K", other);
    }

    [Fact]
    public void UnknownExponentUsesThePowerOfTen()
    {
        // 2e15 takes five divisions by 1000 but there are four suffixes, so the exponent is
        // written as 3 * 5 = 15.
        Assert.Equal("2.00e15", PrettyPrint.ToFormattedString(2e15f, "0.##"));
        PrettyPrint.Init(new Localization()); // the placeholder table knows no suffix
        Assert.Empty(PrettyPrint.LocalizedPrefixes);
        Assert.Equal("1.50e3", PrettyPrint.ToFormattedString(1500f, "0.##"));
    }

    [Fact]
    public void InfiniteAmountDoesNotHang()
    {
        // Infinity divided by 1000 is still infinity, so a loop that divides until the value is
        // small would never end.
        Assert.Equal("Infinity", PrettyPrint.ToFormattedRoundedString(double.PositiveInfinity, "0"));
        Assert.Equal("Infinity", PrettyPrint.ToFormattedString(float.PositiveInfinity, "0.##"));
    }

    /// <summary>
    /// The scaled value is cut, not rounded: 25600 is 25.6 thousand and becomes 25.0K.
    /// </summary>
    [Theory]
    [InlineData(999.9, "999")]
    [InlineData(1500.0, "1.00K")]
    [InlineData(25600.0, "25.0K")]
    [InlineData(256000.0, "256K")]
    public void RoundedFormatCutsToTheWholePart(double value, string expected) =>
        Assert.Equal(expected, PrettyPrint.ToFormattedRoundedString(value, "0.##"));

    [Fact]
    public void TimeSplitRoundsUp()
    {
        // 90061.2 goes up to 90062, which is 86400 + 3600 + 60 + 2.
        var t = PrettyPrint.ToTimeInfo(90061.2f);
        Assert.Equal((1, 1, 1, 2), (t.Days, t.Hours, t.Minutes, t.Seconds));
    }

    /// <summary>
    /// The limit counts units from the largest one in use, so 3661 with a limit of 2 drops the
    /// seconds. Rounding up comes first: 59.2 becomes 60 s and prints as one minute.
    /// </summary>
    [Theory]
    [InlineData(3661f, 2, false, false, "1:1")]
    [InlineData(3661f, 4, false, false, "1:1:1")]
    [InlineData(3601f, 4, false, false, "1:1")]
    [InlineData(3601f, 4, true, false, "1:0:1")]
    [InlineData(86400f, 4, true, false, "1:0:0:0")]
    [InlineData(86400f, 2, true, false, "1:0")]
    [InlineData(0f, 3, false, false, "0")]
    [InlineData(0f, 3, true, true, "0SS")]
    [InlineData(59.2f, 2, false, true, "1MM")]
    [InlineData(125f, 3, false, true, "2MM 5SS")]
    public void TimeText(float seconds, int max, bool zeros, bool suffix, string expected) =>
        Assert.Equal(expected, PrettyPrint.ToTimeStr(seconds, max, zeros, suffix));
}
