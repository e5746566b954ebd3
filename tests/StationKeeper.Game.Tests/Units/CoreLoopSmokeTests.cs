/*
 * Plays one full round by walking the player from zone to zone, with no direct calls to stations
 * except the starting money. Each step waits for a state that the next one needs, so a break in
 * the loop shows up at the step where it happens.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

public sealed class CoreLoopSmokeTests
{
    [Fact]
    public void A_prisoner_is_taken_to_a_cell_serves_its_time_pays_at_the_register_and_the_player_collects()
    {
        using var w = new CoreLoopWorld();
        Assert.True(w.Flags.Has(GameFlag.ContinueGame));
        Assert.False(w.Seats.IsBought);
        // The money lets the player buy the bench by standing in its zone; prisoners need its
        // seats to wait on.
        w.Game.AddCurrency(GameParamType.Soft, 100, SoftReceivedPlace.none);
        Assert.True(w.WalkTo(w.Seats.Zone!.Transform.Position, 0.3f));
        Assert.True(w.RunUntil(() => w.Seats.IsBought, 20f), $"bench not bought; soft {w.Game.Soft.Value}");
        Assert.True(w.RunUntil(() => w.Prisoners().Exists(p => p.State == UnitState.Waiting), 30f), Describe(w));

        var prisoner = w.Prisoners().Find(p => p.State == UnitState.Waiting)!;
        Assert.True(w.WalkTo(prisoner.Transform.Position, 0.4f), Describe(w));
        Assert.True(w.RunUntil(() => prisoner.State == UnitState.Following, 2f), Describe(w));
        Assert.Same(w.Player, prisoner.Owner);

        var cell = w.Cell(0);
        Assert.True(cell.IsBought);
        Assert.True(w.WalkTo(cell.PrisonerEnterView!.Transform.Position, 0.3f), Describe(w));
        Assert.True(w.RunUntil(() => prisoner.CurrentCell == cell, 3f), Describe(w));
        Assert.Equal(1, cell.PrisonerCount);

        // The stay may end in a walk to the register or in a wait for a free place there, so
        // either counts.
        Assert.True(w.RunUntil(() => prisoner.State == UnitState.Register || prisoner.WaitingForRegister, prisoner.StayTime + 3f), Describe(w));
        Assert.True(w.RunUntil(() => prisoner.State == UnitState.Idle && !prisoner.WaitingForRegister, 20f), Describe(w));
        // Taken before the payment, because the cash first lies at the register and reaches the
        // balance when the player enters the money zone.
        var soft = w.Game.Soft.Value;
        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f), Describe(w));
        Assert.True(w.RunUntil(() => w.Register.CashList.Count > 0, 5f), Describe(w));
        Assert.True(w.WalkTo(w.Register.MoneyZone!.Transform.Position, 0.2f), Describe(w));
        Assert.True(w.RunUntil(() => w.Game.Soft.Value > soft, 5f), Describe(w));
        Assert.True(w.RunUntil(() => !w.Units.GetAllUnit().Contains(prisoner), 30f), Describe(w));
        w.Harness.AssertNoErrors();
    }

    /// <summary>
    /// Lists the player and each unit with state and position, to show where a timed-out step got
    /// stuck.
    /// </summary>
    private static string Describe(CoreLoopWorld w) =>
        $"player {w.Player.Transform.Position}; " + string.Join(", ", w.Units.GetAllUnit().ConvertAll(p => $"{p.Skin}:{p.State}@{p.Transform.Position}"));
}
