/*
 * Pins the exact strings that UpgradeItemTexts builds for the upgrade window, colour and sprite
 * tags included. The methods are called directly with plain values, so no game world is needed.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The value lines of the upgrade window, kind by kind, with the cases the design singles out.</summary>
public sealed class UpgradeItemTextsTests
{
    /// <summary>
    /// The arguments are kind, current value, next value, capped, level and expected text. A capped
    /// line drops the arrow part, which is why those rows pass 0 as the next value. The constant 10
    /// in the call is the base service time in seconds, and a room speed is a percentage taken off
    /// it: 10 gives 10 * (1 - 0.10) = 9s, and 30 gives 7s.
    /// </summary>
    [Theory]
    [InlineData(GameParamType.CollectRange, 1.5f, 1.8f, false, 1, "Range: 1.5m<color=#00DD1B> -> 1.8m</color>")]
    [InlineData(GameParamType.CollectRange, 2.4f, 0f, true, 4, "Range: 2.4m")]
    [InlineData(GameParamType.PlayerSpeed, 5f, 5.5f, false, 1, "Value: 5<color=#00DD1B> -> 5.5</color>")]
    [InlineData(GameParamType.SecurityCapacity, 4f, 0f, true, 3, "Value: 4")]
    // Income at level 1 reads x1 whatever its value; later levels read their value.
    [InlineData(GameParamType.Room2Income, 1.1f, 1.2f, false, 1, "Value: x1<color=#00DD1B> -> x1.2</color>")]
    [InlineData(GameParamType.Room2Income, 1.2f, 1.5f, false, 2, "Value: x1.2<color=#00DD1B> -> x1.5</color>")]
    [InlineData(GameParamType.Room1Income, 2f, 0f, true, 4, "Value: x2")]
    // A room speed shows the service time it yields; capped at level 1 the line reads 0s, as designed.
    [InlineData(GameParamType.Room1Speed, 0f, 10f, false, 1, "Value: 10s<color=#00DD1B> -> 9s</color>")]
    [InlineData(GameParamType.Room3Speed, 0f, 0f, true, 1, "0s")]
    [InlineData(GameParamType.Room1Speed, 30f, 0f, true, 4, "Value: 7s")]
    [InlineData(GameParamType.SecurityCount, 1f, 2f, false, 2, "Policemans: 1<color=#00DD1B>+1</color>")]
    [InlineData(GameParamType.ClerkCount, 2f, 0f, true, 3, "Clerks: 2")]
    [InlineData(GameParamType.AssistantCount, 0f, 1f, false, 1, "Judge Assistant: 0<color=#00DD1B>+1</color>")]
    [InlineData(GameParamType.CashierRoom3, 0f, 1f, false, 1, "Cashiers: 0<color=#00DD1B>+1</color>")]
    public void Each_kind_reads_as_designed(GameParamType type, float current, float next, bool capped, int level, string expected) =>
        Assert.Equal(expected, UpgradeItemTexts.ValueText(type, current, next, capped, level, 10f));

    [Fact]
    public void Kinds_without_a_line_leave_it_alone_and_buy_texts_say_FREE_and_MAX()
    {
        // Null, unlike an empty string, tells the caller that this kind has no value line.
        Assert.Null(UpgradeItemTexts.ValueText(GameParamType.Soft, 1f, 2f, false, 1, 10f));
        // The cap is decided before the price, so a capped line reads MAX at 0 as well as at 250.
        // A price of 0 becomes FREE for staff, but the player's text still prints the number.
        Assert.Equal("FREE", UpgradeItemTexts.PoliceBuyText(0, false));
        Assert.Equal("MAX", UpgradeItemTexts.PoliceBuyText(0, true));
        Assert.Equal("MAX", UpgradeItemTexts.PoliceBuyText(250, true));
        Assert.Equal("250<sprite name=Soft>", UpgradeItemTexts.PoliceBuyText(250, false));
        Assert.Equal("0<sprite name=Soft>", UpgradeItemTexts.PlayerBuyText(0, false));
        Assert.Equal("lv 3", UpgradeItemTexts.LevelText(3, false));
        Assert.Equal("MAX", UpgradeItemTexts.LevelText(3, true));
    }
}
