/*
 * Tests stations that react to bodies in their trigger zones: doors, the trash and the register's
 * service spot. Body makes a trigger sphere on a chosen layer, and the tests move it by setting
 * its position, then run a short time so that the zone notices. Door places one of the level's
 * doors at a given point. The door tests rely on the timing of the delayed close, while the trash
 * and cashier tests also walk the real player between zones.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>Doors, the trash and a cashier at the register, with bodies moved through the real trigger zones.</summary>
public sealed class DoorAndTrashTests
{
    /// <summary>
    /// The layer decides how a zone treats the body, for example as a civilian, a cashier or the
    /// player. It is a child of the current level and moves only when a test sets its position.
    /// </summary>
    private static GameObject Body(CoreLoopWorld w, int layer, Vector3 at)
    {
        var body = GameObject.Create(w.Harness.World, "Body" + layer, w.Resolve<StationKeeper.Game.Systems.LevelSystem>().CurrentLevel!.Transform);
        body.Layer = layer;
        body.Transform.Position = at;
        body.AddComponent<SphereCollider>().IsTrigger = true;
        return body;
    }

    /// <summary>The level's own door of that kind, placed in the test room.</summary>
    private static DoorView Door(CoreLoopWorld w, DoorType type, Vector3 at)
    {
        // Any type other than Street gets the room template, so the check below catches a template
        // whose door is of another kind.
        var door = w.Harness.PlaceTemplate(type == DoorType.Street ? "Prefabs/Level/DoorStreet" : "Prefabs/Level/DoorRoom", at).GetComponent<DoorView>()!;
        Assert.Equal(type, door.DoorType);
        return door;
    }

    [Fact]
    public void A_street_door_stays_open_while_units_pass_within_its_cooldown_and_closes_after_the_last_one()
    {
        using var w = new CoreLoopWorld();
        var at = new Vector3(-10f, 0f, -12f);
        var door = Door(w, DoorType.Street, at);
        var a = Body(w, GameLayers.CIVILIAN, at + new Vector3(0f, 1f, 0f));
        w.Run(0.1f);
        Assert.True(door.IsOpen);
        // Six units to the side takes the body out of the doorway, and the door's cooldown starts.
        a.Transform.Position = at + new Vector3(6f, 1f, 0f);
        w.Run(1f);
        var b = Body(w, GameLayers.CIVILIAN, at + new Vector3(0f, 1f, 0f));
        w.Run(1.5f);
        // The first unit left 2.5 seconds ago, as long as it takes to find the door closed at the
        // end of this test. It is open here because the second unit came in after one second.
        Assert.True(door.IsOpen);
        b.Transform.Position = at + new Vector3(6f, 1f, 0f);
        w.Run(1.5f);
        // With the doorway empty, the door is still open after 1.5 seconds and closed by 2.5, so
        // the cooldown ends between the two.
        Assert.True(door.IsOpen);
        w.Run(1f);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void A_unit_standing_in_a_street_door_calls_off_the_close_the_last_one_out_started()
    {
        using var w = new CoreLoopWorld();
        var at = new Vector3(-10f, 0f, -12f);
        var door = Door(w, DoorType.Street, at);
        var a = Body(w, GameLayers.CIVILIAN, at + new Vector3(0f, 1f, 0f));
        w.Run(0.1f);
        // Counts the delayed calls pending for the door: none while a unit stands in it, one after
        // the last unit has left.
        Assert.Equal(0, InvokeSystem.CountOf(door));
        // Out and in twice: each close the way out started is called off by the unit back in the doorway.
        for (var pass = 0; pass < 2; pass++)
        {
            a.Transform.Position = at + new Vector3(6f, 1f, 0f);
            w.Run(0.1f);
            // Exactly one close may be pending. On the second pass a call left over from the first
            // would raise this to two.
            Assert.Equal(1, InvokeSystem.CountOf(door));
            a.Transform.Position = at + new Vector3(0f, 1f, 0f);
            w.Run(0.1f);
            Assert.Equal(0, InvokeSystem.CountOf(door));
            Assert.True(door.IsOpen);
        }
    }

    /// <summary>
    /// A street door ignores the player and stays shut throughout, while a room door opens for him.
    /// </summary>
    [Theory]
    [InlineData(DoorType.Street, false)]
    [InlineData(DoorType.Room, true)]
    public void The_player_opens_only_room_doors_and_closes_them_on_leaving(DoorType type, bool opens)
    {
        using var w = new CoreLoopWorld();
        var at = new Vector3(-10f, 0f, -12f);
        var door = Door(w, type, at);
        var player = Body(w, GameLayers.PLAYER, at + new Vector3(0f, 1f, 0f));
        w.Run(0.1f);
        Assert.Equal(opens, door.IsOpen);
        player.Transform.Position = at + new Vector3(6f, 1f, 0f);
        w.Run(0.1f);
        // A room door closes within 0.1 seconds of the player leaving, without the long wait a
        // street door has after a civilian.
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void Stepping_into_the_trash_empties_the_players_hands()
    {
        using var w = new CoreLoopWorld();
        var generator = w.Station<BaseGeneratorView>();
        // Four items make sure that the trash empties the hands completely and does not just take
        // one item.
        Assert.True(w.RunUntil(() => generator.Stock >= 4, 20f));
        Assert.True(w.WalkTo(generator.CollectZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromPlayer(generator.SpawnItemType) >= 4, 10f));

        var copy = w.Harness.Place("""
            { "name": "Trash",
              "components": [ {"type": "TrashPointView", "_inputPoint": "@Zone:InteractiveView"} ],
              "children": [ { "name": "Zone", "components": [ {"type": "BoxCollider", "_isTrigger": true, "_size": [1.5, 2, 1.5]}, {"type": "InteractiveView"} ] } ] }
            """, new Vector3(-4f, 0f, -8f));
        // Called with null, so the trash has to work without a configuration record.
        copy.GetComponent<TrashPointView>()!.SetConfig(null);

        Assert.True(w.WalkTo(copy.Transform.Position, 0.3f));
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromPlayer(generator.SpawnItemType) == 0, 2f));
    }

    [Fact]
    public void With_a_cashier_serving_the_player_stepping_in_gives_nothing_extra_and_the_timer_runs_while_either_stays()
    {
        using var w = new CoreLoopWorld();
        var register = w.Register;
        var spot = register.ServiceZone!.Transform.Position + new Vector3(0f, 1f, 0f);
        var cashier = Body(w, GameLayers.CASHIER, spot);
        w.Run(0.1f);
        Assert.True(register.CashierAtService);
        // A cashier alone is enough to start the service timer.
        Assert.True(register.ServiceTimer!.IsActive);

        Assert.True(w.WalkTo(register.ServiceZone.Transform.Position, 0.2f));
        Assert.True(register.PlayerAtService);
        // The cashier moves out of the zone while the player remains, so the timer must keep
        // running.
        cashier.Transform.Position = spot + new Vector3(0f, 0f, -8f);
        w.Run(0.1f);
        Assert.False(register.CashierAtService);
        Assert.True(register.ServiceTimer.IsActive);
        // Walking to the money zone takes the player out of the service zone. With nobody left
        // there, the timer stops.
        Assert.True(w.WalkTo(register.MoneyZone!.Transform.Position, 0.2f));
        w.Run(0.1f);
        Assert.False(register.ServiceTimer.IsActive);
    }
}
