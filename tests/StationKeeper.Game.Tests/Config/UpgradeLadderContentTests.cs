/*
 * Feeds small broken balance files to GameBalanceConfigs.Load and expects an exception that names
 * the file, the list, the index and the upgrade kind. The second test then applies the same level
 * rule to the shipped file and adds limits on the first SecurityCount level.
 */
using StationKeeper.Engine.Content;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Tests.Config;

/// <summary>Upgrade ladders are checked at load: each starts at level 1 and climbs without gaps, and a fault names its kind.</summary>
public sealed class UpgradeLadderContentTests
{
    private const string BALANCE = "Balance/GameBalanceConfigs.json";

    [Theory]
    [InlineData("UpgradePoliceParamConfig", "[ { \"Level\": 2, \"Price\": 10, \"Value\": 1.0 } ]", "SecurityCount has no level 1")]
    [InlineData("UpgradePoliceParamConfig", "[ { \"Level\": 1, \"Price\": 10, \"Value\": 1.0 }, { \"Level\": 3, \"Price\": 0, \"Value\": 2.0 } ]", "SecurityCount lists level 3 where level 2 belongs")]
    [InlineData("UpgradePlayerParamConfig", "[ { \"Level\": 1, \"Price\": 10, \"Value\": 1.0 }, { \"Level\": 1, \"Price\": 0, \"Value\": 2.0 } ]", "CollectRange lists level 1 where level 2 belongs")]
    public void A_ladder_that_does_not_start_at_one_or_skips_a_level_is_refused_naming_its_kind(string list, string ladder, string expected)
    {
        using var res = new TempResources(copyReal: false);
        // The kind is written as a number: 19 must be reported as SecurityCount and 16 as
        // CollectRange, so renumbering GameParamType breaks the expected texts. With the $$ prefix
        // only double braces interpolate, and single braces stay plain JSON.
        res.Write(BALANCE, $$"""{ "_defaultBalance": { "{{list}}": [ { "Type": {{(list == "UpgradePoliceParamConfig" ? 19 : 16)}}, "ParamValueConfigs": {{ladder}} } ] } }""");
        var e = Assert.Throws<ContentException>(() => GameBalanceConfigs.Load(res.Store));
        Assert.StartsWith(BALANCE + ": _defaultBalance." + list + "[0]", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_shipped_ladder_starts_at_level_one_and_the_first_officer_is_not_free()
    {
        var balance = GameBalanceConfigs.Load(ResourceStore.Default).DesignedBalance;
        Assert.NotEmpty(balance.UpgradePoliceParamConfig);
        // Compares the whole sequence, so a ladder of three must read exactly 1, 2, 3.
        foreach (var ladder in balance.UpgradePoliceParamConfig.Concat(balance.UpgradePlayerParamConfig))
            Assert.Equal(Enumerable.Range(1, ladder.ParamValueConfigs.Count), ladder.ParamValueConfigs.Select(l => l.Level));
        var officers = balance.GetPoliceUpgrade(Game.Core.GameParamType.SecurityCount)!;
        // Level 1 has a value of 0 but still a price. InRange includes both ends, so that price
        // may be from 1 up to 300 above the start money.
        Assert.Equal(0f, officers.GetLevel(1)!.Value);
        Assert.InRange(officers.GetLevel(1)!.Price, 1, balance.StartSoft + 300);
    }
}
