/*
 * Exercises UpgradePlayerSystem with the game's real balance, from a single upgrade to its effect
 * on the player or on a prisoner. Two tests feed it data that does not match: a ladder whose first
 * level has been removed, and a save that names a level the ladder lacks. Those changes go through
 * the world's own config object and LoadSave, so each test builds a separate StaffWorld.
 */
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The player and room upgrades on the real balance: what reaches the player, the cap, and lists that differ from the balance.</summary>
public sealed class UpgradePlayerSystemTests
{
    [Fact]
    public void A_skill_upgrade_reaches_the_player_at_once_and_a_room_upgrade_does_not_touch_it()
    {
        using var w = new StaffWorld();
        var before = w.Player.MoveSpeed;
        var capacity = w.Player.Capacity;
        w.Upgrades.UpgradeParam(GameParamType.Room1Income);
        // The room upgrade comes first, while the values read at the start still apply, so a
        // change leaking into the player's speed or capacity would show here.
        Assert.Equal((before, capacity), (w.Player.MoveSpeed, w.Player.Capacity));
        Assert.Equal(2, w.Upgrades.GetLevel(GameParamType.Room1Income));

        w.Upgrades.UpgradeParam(GameParamType.PlayerSpeed);
        Assert.Equal(w.Upgrades.GetParamValue(GameParamType.PlayerSpeed, false), w.Player.MoveSpeed);
        Assert.True(w.Player.MoveSpeed > before);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void At_the_last_level_nothing_more_is_offered_and_an_upgrade_changes_nothing()
    {
        using var w = new StaffWorld();
        var ladder = w.Resolve<GameBalanceConfigs>().DefaultBalance.GetPlayerUpgrade(GameParamType.CollectRange)!;
        var upgrades = 0;
        w.Upgrades.OnParamUpgraded += _ => upgrades++;
        while (w.Upgrades.CanUpgrade(GameParamType.CollectRange)) w.Upgrades.UpgradeParam(GameParamType.CollectRange);
        // Climbing from level 1 to the last of n levels takes n - 1 upgrades, with one event for
        // each. The same total after one more call at the cap shows that the call raised no event.
        Assert.Equal(ladder.ParamValueConfigs.Count - 1, upgrades);
        Assert.True(w.Upgrades.IsCap(GameParamType.CollectRange));
        // Passing true asks for the next level's value; at the cap there is none and the answer is
        // 0.
        Assert.Equal(0f, w.Upgrades.GetParamValue(GameParamType.CollectRange, true));
        w.Upgrades.UpgradeParam(GameParamType.CollectRange);
        Assert.Equal(ladder.ParamValueConfigs.Count - 1, upgrades);
        Assert.Equal(ladder.ParamValueConfigs.Count, w.Upgrades.GetLevel(GameParamType.CollectRange));
        // Kinds outside both sets are neither offered nor capped.
        Assert.False(w.Upgrades.CanUpgrade(GameParamType.SecurityCount));
        Assert.False(w.Upgrades.IsCap(GameParamType.SecurityCount));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_ladder_without_level_one_stops_the_list_there_with_one_error()
    {
        using var w = new StaffWorld();
        var ladders = w.Resolve<GameBalanceConfigs>().DefaultBalance.UpgradePlayerParamConfig;
        // Takes level one out of the second ladder. The list is then cleared and Init run again,
        // so that it is rebuilt from the changed config. Building stops at that ladder, and the
        // first one's entry is all that remains.
        ladders[1].ParamValueConfigs.RemoveAt(0);
        w.Upgrades.UpgradableParams.Clear();
        w.Upgrades.Init();
        var entry = Assert.Single(w.Upgrades.UpgradableParams);
        Assert.Equal(ladders[0].Type, entry.GameParamType);
        // This test expects exactly one logged error, so it checks the log itself instead of
        // calling AssertNoErrors.
        var error = Assert.Single(w.Harness.Log.Errors);
        Assert.Equal(string.Format(UpgradeLadder.NO_LEVEL_ONE, ladders[1].Type), error.Message);
        Assert.Equal(0f, w.Upgrades.GetParamValue(ladders[1].Type, false));
    }

    [Fact]
    public void A_saved_level_the_balance_no_longer_has_answers_0_but_keeps_its_saved_price_and_unknown_kinds_join_at_level_1()
    {
        using var w = new StaffWorld();
        // Level 9 is not on the speed ladder, so level and value answer 0 and the saved value of 9
        // is not used, while the price still comes from the saved entry, 777. Room1Income is
        // missing from the loaded list and starts at level 1 with a multiplier of 1.
        w.Upgrades.LoadSave(new List<UpgradableParam>
        {
            new() { GameParamType = GameParamType.PlayerSpeed, ParamValueConfig = new ParamValueConfig { Level = 9, Price = 777, Value = 9f } },
        });
        Assert.Equal(0, w.Upgrades.GetLevel(GameParamType.PlayerSpeed));
        Assert.Equal(0f, w.Upgrades.GetParamValue(GameParamType.PlayerSpeed, false));
        Assert.Equal(777, w.Upgrades.GetPrice(GameParamType.PlayerSpeed));
        Assert.Equal(1, w.Upgrades.GetLevel(GameParamType.Room1Income));
        Assert.Equal(1f, w.Upgrades.GetParamValue(GameParamType.Room1Income, false));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void Room1_speed_shortens_a_prisoners_stay_and_room1_income_multiplies_its_payment()
    {
        using var w = new StaffWorld();
        SecurityOfficerTests.StopStreet(w);
        var cell = w.Room1Cells[0];
        StaffWorld.Own(cell);
        w.Upgrades.UpgradeParam(GameParamType.Room1Speed);
        w.Upgrades.UpgradeParam(GameParamType.Room1Income);
        var cut = w.Upgrades.GetParamValue(GameParamType.Room1Speed, false);
        // With a cut of 0 the stay check below would pass without any shortening, so this guards
        // its meaning.
        Assert.True(cut > 0f);

        var prisoner = SecurityOfficerTests.Arrive(w, UnitSkinType.Prisoner2);
        prisoner.StartTake(w.Player.Transform);
        prisoner.SetOwner(w.Player, true);
        Assert.True(cell.TryPutCriminal(w.Player));
        var timer = prisoner.UnitConfig!.ParamConfigs.First(p => p.ParamType == GameParamType.Timer).BaseValue;
        // The speed value is a percentage taken off the configured timer: a cut of 10 leaves 0.9
        // of it. The comparison allows for float error at three decimals.
        Assert.Equal(timer * (1f - cut / 100f), prisoner.StayTime, 3);
        // The cast drops the fraction, so a multiplier of 1.2 on 12 coins would pay 14, not 14.4.
        Assert.Equal((int)(w.Upgrades.GetParamValue(GameParamType.Room1Income, false) * prisoner.SoftCount), prisoner.GetIncome());
        w.Harness.AssertNoErrors();
    }
}
