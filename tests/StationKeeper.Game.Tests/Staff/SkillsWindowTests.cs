/*
 * Buys a capacity level by clicking through the skills window and checks the money, the stored
 * level and the texts shown. OpenFromHud starts the game and opens the window through its HUD
 * button, so both tests begin with real clicks. One test has enough money for the purchase, the
 * other is left exactly one short.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The skills window, opened from the HUD and bought from with clicks.</summary>
public sealed class SkillsWindowTests
{
    /// <summary>
    /// The caller takes over the returned world and must dispose it, which the tests do through a
    /// separate using.
    /// </summary>
    private static (StaffWorld World, SkillsWindow Window) OpenFromHud()
    {
        var w = new StaffWorld();
        var windows = w.Harness.StartOnHud();
        var hud = windows.GetWindow<GameWindow>()!.GameObject.GetComponentsInChildren<MainWindowButton>(true).Single(b => b.Type == GamePlayElement.SkillsButton);
        w.Harness.Click(hud.Button!);
        w.Harness.SettleWindows();
        var window = windows.GetWindow<SkillsWindow>()!;
        Assert.Equal(WindowState.Opened, window.State);
        return (w, window);
    }

    [Fact]
    public void A_capacity_level_costs_the_price_step_times_the_game_level_and_neither_price_nor_level_move_after_a_purchase()
    {
        var (w, window) = OpenFromHud();
        using var _ = w;
        var item = window.Items.Single();
        // The step is read from the balance, so the test survives a change of the price. At game
        // level 1 the price is one step.
        var step = w.Resolve<StationKeeper.Game.Config.GameBalanceConfigs>().DefaultBalance.GetSkill(GameParamType.Capacity)!.PriceStep;
        Assert.Equal($"<sprite name=Soft>{step}", item.PriceText);
        Assert.Equal("Level 1", item.LevelText);
        Assert.Equal("Capacity: +1", item.BonusText);
        // Enough for two purchases is added, so money is still left after the first and cannot
        // explain an unchanged price.
        w.Game.AddCurrency(GameParamType.Soft, 2 * step, SoftReceivedPlace.none);
        var soft = w.Game.Soft.Value;

        w.Harness.Click(item.Button!);
        Assert.Equal(soft - step, w.Game.Soft.Value);
        // The stored level goes up to 1 while the label keeps saying "Level 1", because the label
        // shows the game level.
        Assert.Equal(1f, w.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.CapacityLevel));
        // As designed: the price follows the game level, not the skill level, so it stays where it was.
        Assert.Equal($"<sprite name=Soft>{step}", item.PriceText);
        Assert.Equal("Level 1", item.LevelText);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void Short_of_money_at_the_click_nothing_is_spent_and_no_enough_gold_shows()
    {
        var (w, window) = OpenFromHud();
        using var _ = w;
        var item = window.Items.Single();
        // Spends all but Price - 1. With a balance of 200 and a price of 50, for example, 151 is
        // spent and 49 remains.
        w.Game.SpendCurrency(GameParamType.Soft, w.Game.Soft.Value - (item.Price - 1), SoftReceivedPlace.none);
        var soft = w.Game.Soft.Value;

        w.Harness.Click(item.Button!);
        Assert.Equal(soft, w.Game.Soft.Value);
        Assert.Equal(0f, w.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.CapacityLevel));
        // The whole message list is compared, so a second message would fail the test too.
        Assert.Equal([UpgradeItemUI.NO_GOLD], w.Resolve<UIFactory>().Messages.Select(m => m.Text));
        w.Harness.AssertNoErrors();
    }
}
