/*
 * Checks that a purchase zone passes its own state on to the elements parented under it, and that
 * a trigger zone reports the bodies that enter and leave. Setup builds a world with one zone and a
 * recording Element as its child, and the two purchase tests compare the ordered list of calls
 * that Element received. The last test builds its zone from a JSON template and moves the player
 * in and out, with a frame after each move so that the triggers fire.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>What a purchase zone does to the elements placed under it, and the trigger zone of stations.</summary>
public sealed class BuyElementsTests
{
    /// <summary>
    /// Logs each call in order, so comparing the list also catches a repeated or unexpected call.
    /// Block only logs and leaves the base behaviour out.
    /// </summary>
    private sealed class Element : BasePointView, IBuyElement
    {
        public readonly List<string> Calls = new();

        public void Buy() => Calls.Add("Buy");

        public void Restore() => Calls.Add("Restore");

        public override void Block() => Calls.Add("Block");
    }

    /// <summary>
    /// The element must hang under the zone and be injected before RegisterStations. The player
    /// starts at x = -6, well away from the zone at x = 6, so nothing is paid early. The caller
    /// disposes the world.
    /// </summary>
    private static (StationWorld, BuyPointView, Element) Setup()
    {
        var w = new StationWorld();
        var zone = w.AddStation<BuyPointView>("Prefabs/BuyPoint", new Vector3(6, 0, 0));
        var go = GameObject.Create(w.World, "Register", zone.Transform);
        var element = go.AddComponent<Element>();
        element.RoomId = 2;
        element.PointId = 5;
        w.Container.Inject(element);
        w.RegisterStations();
        w.LoadPlayer(new Vector3(-6, 0, 0));
        return (w, zone, element);
    }

    [Fact]
    public void Elements_are_blocked_until_the_zone_is_bought_and_then_bought()
    {
        var (w, zone, element) = Setup();
        using var _ = w;
        Assert.Same(element, Assert.Single(zone.BuyElements));
        zone.OnAllInited();
        Assert.Equal(new[] { "Block" }, element.Calls);
        w.SetSoft(500f);
        w.LoadPlayer(zone.Transform.Position);
        Assert.True(w.RunUntil(() => zone.IsBought, 10f));
        Assert.Equal(new[] { "Block", "Buy" }, element.Calls);
    }

    [Fact]
    public void A_zone_restored_as_bought_restores_its_elements()
    {
        var (w, zone, element) = Setup();
        using var _ = w;
        zone.LoadSave(new PointData { Id = zone.ID, Region = zone.Region, Type = zone.Type, Level = 1, IsBought = true });
        Assert.Equal(new[] { "Restore" }, element.Calls);
        // Initialisation restores the elements of a bought zone again, so an element's Restore has
        // to tolerate a second call.
        zone.OnAllInited();
        Assert.Equal(new[] { "Restore", "Restore" }, element.Calls);
    }

    [Fact]
    public void A_trigger_zone_reports_who_enters_and_pulses_for_the_player()
    {
        using var w = new StationWorld();
        var go = w.Harness.Place("""
            { "name": "Zone",
              "components": [ {"type": "BoxCollider", "_isTrigger": true, "_size": [2, 2, 2]}, {"type": "InteractiveView", "_outlineBodyAnimation": "@Outline"} ],
              "children": [ {"name": "Outline"} ] }
            """, new Vector3(-5, 0, 5));
        var box = go.GetComponent<BoxCollider>()!;
        var zone = go.GetComponent<InteractiveView>()!;
        var entered = new List<int>();
        var exited = new List<int>();
        zone.OnTriggerEnterAction += c => entered.Add(c.Layer);
        zone.OnTriggerExitAction += c => exited.Add(c.Layer);
        var disabled = 0;
        zone.OnInteractiveDisable += () => disabled++;

        w.LoadPlayer(go.Transform.Position);
        w.Frame();
        Assert.Contains(GameLayers.PLAYER, entered);
        Assert.Equal(InteractiveView.INCREASE, zone.LastOutlineClip);
        w.LoadPlayer(new Vector3(5, 0, -5));
        w.Frame();
        Assert.Contains(GameLayers.PLAYER, exited);
        Assert.Equal(InteractiveView.DECREASE, zone.LastOutlineClip);

        zone.Hide();
        Assert.False(box.Enabled);
        zone.Show();
        Assert.True(box.Enabled);
        // The expected total of one also covers the Hide and Show above, so switching the collider
        // must not raise this event in addition.
        go.SetActive(false);
        Assert.Equal(1, disabled);
    }
}
