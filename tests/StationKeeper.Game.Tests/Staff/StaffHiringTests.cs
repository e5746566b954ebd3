/*
 * Follows a staff level raised through AIPoliceSystem until it shows in the world as units, their
 * capacity, their posts and their saved state. Worlds are built per test, and RaiseTo climbs the
 * levels one upgrade at a time. The capacity test edits a copy of the resources before building
 * its world, while the save test runs two worlds one after the other on the same folder. Both
 * remove their temporary folders in a finally block.
 */
using System.Text.Json.Nodes;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>Hiring at the pads, capacity rounding, cashiers at their registers, and staff coming back from a save.</summary>
public sealed class StaffHiringTests
{
    [Fact]
    public void With_every_officer_pad_taken_a_count_upgrade_raises_the_level_and_hires_nobody()
    {
        using var w = new StaffWorld();
        // Occupies the officers' pads before the upgrade, leaving a new officer nowhere to appear.
        // The level still goes from 1 to 2, so level and head count can differ.
        foreach (var pad in w.Police.GetAllSpawnPolicePoint(UnitType.AIPolicemanSecurity).Cast<PoliceSpawnPoint>().ToList()) pad.SetFree(false);
        w.Police.UpgradeParam(GameParamType.SecurityCount);
        Assert.Equal(2, w.Police.GetLevel(GameParamType.SecurityCount));
        Assert.Empty(w.Units.GetAllSecurityPoliceman());
        w.Harness.AssertNoErrors();
    }

    /// <summary>
    /// The two rows only pass together with half-to-even rounding: 2.5 gives 2 and 3.5 gives 4.
    /// Rounding halves up would give 3 for the first row, and truncation would give 3 for the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void An_officers_capacity_is_the_upgrade_value_rounded_half_to_even(float value, int capacity)
    {
        var resources = GameHarness.CopyResources();
        try
        {
            GameHarness.EditBalance(resources, balance =>
            {
                // Entry 0 of the ladder is level one, the level in force here because the test
                // never raises SecurityCapacity.
                foreach (var ladder in balance["UpgradePoliceParamConfig"]!.AsArray())
                    if ((int)ladder!["Type"]! == (int)GameParamType.SecurityCapacity) ladder["ParamValueConfigs"]![0]!["Value"] = value;
            });
            using var w = new StaffWorld(resourcesDir: resources);
            w.RaiseTo(GameParamType.SecurityCount, 2);
            Assert.Equal(capacity, w.Officer().CriminalCapacity);
        }
        finally { GameHarness.DeleteResources(resources); }
    }

    [Fact]
    public void A_room1_cashier_set_stands_at_registers_0_and_3_and_serves_the_queue_without_the_player()
    {
        using var w = new StaffWorld();
        SecurityOfficerTests.StopStreet(w);
        var register = (CashRegisterPoint)w.Points.GetPointByPlaceId(PointType.CashRegister, 0)!;
        // Ownership belongs to the buy zone found among the register's parents, so that zone is
        // completed rather than the register.
        StaffWorld.Own(register.GameObject.GetComponentInParent<BuyPointView>()!);
        var cell = w.Room1Cells[0];
        StaffWorld.Own(cell);
        var served = 0;
        // Counts a service only when the event says a cashier did it; one done by the player would
        // leave the total at 0.
        register.OnServed += (_, byCashier) => served += byCashier ? 1 : 0;

        w.RaiseTo(GameParamType.CashierRoom1, 2);
        var cashiers = w.Units.GetAllCashiers();
        // One step, from level 1 to 2, brings both cashiers, and the list order matches registers
        // 0 and 3.
        Assert.Equal([0, 3], cashiers.Select(c => c.CashRegister!.PlaceId));
        Assert.True(w.RunUntil(() => register.CashierAtService, 1f));

        var prisoner = SecurityOfficerTests.Arrive(w, UnitSkinType.Prisoner2);
        prisoner.StartTake(w.Player.Transform);
        prisoner.SetOwner(w.Player, true);
        Assert.True(cell.TryPutCriminal(w.Player));
        // StayTime is read once the prisoner is in the cell; the extra 30 s cover the way to the
        // register and the payment.
        Assert.True(w.RunUntil(() => register.CashList.Count > 0, prisoner.StayTime + 30f), $"{prisoner.State}");
        Assert.Equal(1, served);
        Assert.False(register.PlayerAtService);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_saved_game_comes_back_with_its_staff_by_kind_and_count_their_levels_and_the_players_skills()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "sk-staff-" + Guid.NewGuid().ToString("N"));
        try
        {
            float speed;
            // The inner block disposes the first world before the second one opens the same save
            // folder.
            using (var first = new StaffWorld(saveDir: saveDir))
            {
                first.Resolve<GameFlags>().Set(GameFlag.TutorialFinished, true);
                first.RaiseTo(GameParamType.SecurityCount, 3);
                first.RaiseTo(GameParamType.SecuritySpeed, 2);
                first.RaiseTo(GameParamType.ClerkCount, 3);
                first.RaiseTo(GameParamType.CashierRoom1, 2);
                first.Upgrades.UpgradeParam(GameParamType.PlayerSpeed);
                first.Upgrades.UpgradeParam(GameParamType.CriminalCapacity);
                speed = first.Player.MoveSpeed;
                Assert.Equal(first.Upgrades.GetParamValue(GameParamType.PlayerSpeed, false), speed);
                first.Run(3.2f);
            }
            using var second = new StaffWorld(saveDir: saveDir);
            // Level 1 stands for no staff, so the saved level 3 must return two officers and two
            // clerks, whereas level 2 of CashierRoom1 stands for a pair.
            Assert.Equal(2, second.Units.GetAllSecurityPoliceman().Count);
            Assert.Equal(2, second.Units.GetAllClerkPoliceman().Count);
            Assert.Equal(2, second.Units.GetAllCashiers().Count);
            Assert.Equal(3, second.Police.GetLevel(GameParamType.SecurityCount));
            Assert.Equal(2, second.Police.GetLevel(GameParamType.SecuritySpeed));
            Assert.Equal(2, second.Police.GetLevel(GameParamType.CashierRoom1));
            // Compares the speed on the officer's agent, which shows that the loaded level reached
            // the unit and not just the system's list.
            Assert.Equal(second.Police.GetParamValue(GameParamType.SecuritySpeed, false), second.Officer().Agent!.Speed);
            Assert.Equal(speed, second.Player.MoveSpeed);
            Assert.Equal(4f, second.Resolve<GameParamFactory>().GetParamValue(second.Player, GameParamType.CriminalCapacity));
            // Loaded clerks wait for car orders at their pads.
            var pads = second.Police.GetAllSpawnPolicePoint(UnitType.AIPolicemanClerk).Cast<PoliceSpawnPoint>().ToList();
            Assert.All(pads, p => Assert.False(p.IsFree));
            second.Harness.AssertNoErrors();
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so that
            // clean-up does not hide the test's own result.
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }
}
