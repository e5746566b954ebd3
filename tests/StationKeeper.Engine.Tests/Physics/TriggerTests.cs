/*
 * Checks when overlapping colliders are told about enter, stay and exit, on which side and in what
 * order. Each test builds its own PhysicsScene, places named colliders, advances it with Steps and
 * reads the callback lines with TakeLog. TakeLog also empties the log, so a call whose result is
 * dropped marks the end of the setup. Contacts are worked out during a step, so a move, a resize
 * or a switched-off collider shows up after the next Steps call.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;

namespace StationKeeper.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, where the compiler rejects a
    /// less accessible type.
    /// </summary>
    public enum Shape
    {
        Box = 0,
        RotatedBox = 1,
        Sphere = 2,
        Capsule = 3,
    }

    /// <summary>
    /// The capsule is placed 0.5 lower than the point given, while the other shapes take the point
    /// as it is. A value not named in the switch also becomes a capsule.
    /// </summary>
    private static Collider Make(PhysicsScene s, Shape shape, string name, Vector3 at, bool trigger) => shape switch
    {
        Shape.Box => s.Box(name, at, new Vector3(1f), trigger),
        Shape.RotatedBox => s.Box(name, at, new Vector3(1f), trigger, yaw: 45f),
        Shape.Sphere => s.Sphere(name, at, 0.5f, trigger),
        _ => s.Capsule(name, at - new Vector3(0f, 0.5f, 0f), 0.5f, 1f, trigger),
    };

    [Theory]
    [InlineData(Shape.Box, Shape.Sphere)]
    [InlineData(Shape.Box, Shape.Box)]
    [InlineData(Shape.RotatedBox, Shape.Box)]
    [InlineData(Shape.Sphere, Shape.Capsule)]
    [InlineData(Shape.Capsule, Shape.Capsule)]
    [InlineData(Shape.Box, Shape.Capsule)]
    [InlineData(Shape.RotatedBox, Shape.Capsule)]
    public void A_mover_passing_through_a_zone_enters_stays_and_exits_once_on_both_sides(Shape zoneShape, Shape moverShape)
    {
        var s = new PhysicsScene();
        Make(s, zoneShape, "Zone", Vector3.Zero, trigger: true);
        var mover = Make(s, moverShape, "Mover", new Vector3(-3f, 0f, 0f), trigger: false);

        var events = new List<string>();
        // 61 steps of 0.1 take the mover from x = -3 to about 3.1, so it begins and ends clear of
        // the zone at the origin. Joining the log of each step keeps the callbacks in time order
        // for the index checks below.
        for (var step = 0; step <= 60; step++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Steps(1);
            events.AddRange(s.TakeLog());
        }

        Assert.Equal(1, events.Count(e => e == "Zone>Mover:Enter"));
        Assert.Equal(1, events.Count(e => e == "Mover>Zone:Enter"));
        Assert.Equal(1, events.Count(e => e == "Zone>Mover:Exit"));
        Assert.Equal(1, events.Count(e => e == "Mover>Zone:Exit"));
        var enter = events.IndexOf("Zone>Mover:Enter");
        var exit = events.IndexOf("Zone>Mover:Exit");
        var stays = events.Count(e => e == "Zone>Mover:Stay");
        // A mover that jumped through in a step or two would still give one enter and one exit, so
        // this count shows that the contact lasted. It also means the IndexOf below finds a stay
        // instead of returning -1.
        Assert.True(stays >= 5, $"stays {stays}");
        Assert.True(enter < events.IndexOf("Zone>Mover:Stay") && events.LastIndexOf("Zone>Mover:Stay") < exit);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_every_other_listener_still_hears_each_touch()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(1f), trigger: true);
        // The zone now has two listeners, its recorder and this one. The Zone> lines below show
        // that the recorder is still called although its neighbour throws.
        zone.GameObject.AddComponent<ThrowingListener>();
        s.Sphere("A", new Vector3(0.2f, 0f, 0f), 0.3f, trigger: false);
        s.Sphere("B", new Vector3(-0.2f, 0f, 0f), 0.3f, trigger: false);
        using var log = new Engine.Diagnostics.LogCapture();

        s.Steps(2);

        var events = s.TakeLog();
        Assert.Contains("Zone>A:Enter", events);
        Assert.Contains("Zone>B:Enter", events);
        Assert.Contains("A>Zone:Enter", events);
        Assert.Contains("B>Zone:Enter", events);
        Assert.Contains("Zone>A:Stay", events);
        Assert.Contains("B>Zone:Stay", events);
        // The thrower fails for A and for B on the enter step, then for both again on the stay
        // step: 2 + 2 = 4. A and B overlap each other too, but two solids send nothing.
        Assert.Equal(4, log.Errors.Count());
    }

    private sealed class ThrowingListener : Engine.Scene.Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("enter failed");
        public void OnTriggerStay(Collider other) => throw new InvalidOperationException("stay failed");
        public void OnTriggerExit(Collider other) => throw new InvalidOperationException("exit failed");
    }

    [Fact]
    public void Stay_is_told_on_every_step_after_the_enter_step_and_not_on_it()
    {
        var s = new PhysicsScene();
        s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        s.Sphere("Ball", Vector3.Zero, 0.2f, trigger: false);

        s.Steps(1);
        // The first step gives the enter pair and no stay, and the collider created first is told
        // first.
        Assert.Equal(new[] { "Zone>Ball:Enter", "Ball>Zone:Enter" }, s.TakeLog());
        s.Steps(3);
        // Three further steps with two sides told in each: 3 x 2 = 6.
        Assert.Equal(6, s.TakeLog().Count(e => e.EndsWith(":Stay")));
    }

    [Fact]
    public void Two_solids_never_report_and_two_triggers_do()
    {
        var s = new PhysicsScene();
        s.Box("SolidA", Vector3.Zero, new Vector3(1f), trigger: false);
        s.Box("SolidB", new Vector3(0.5f, 0f, 0f), new Vector3(1f), trigger: false);
        s.Sphere("TrigA", new Vector3(10f, 0f, 0f), 1f, trigger: true);
        s.Sphere("TrigB", new Vector3(10.5f, 0f, 0f), 1f, trigger: true);

        s.Steps(1);

        // Comparing the whole log rules out any line from the solids, which do overlap: their
        // centres are 0.5 apart at size 1.
        Assert.Equal(new[] { "TrigA>TrigB:Enter", "TrigB>TrigA:Enter" }, s.TakeLog());
    }

    /// <summary>
    /// The first two rows swap the layers to show that the switch for 8 and 9 works both ways. The
    /// third keeps 8 and 9 apart but puts the mover on layer 11, which that switch does not touch,
    /// so the contact is reported.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false, false)]
    [InlineData(9, 8, false, false)]
    [InlineData(8, 11, false, true)]
    [InlineData(8, 9, true, true)]
    public void The_layer_matrix_decides_which_layers_touch(int zoneLayer, int moverLayer, bool collide, bool expected)
    {
        var s = new PhysicsScene();
        s.Physics.SetLayerCollision(8, 9, collide);
        s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, layer: zoneLayer);
        s.Sphere("Mover", Vector3.Zero, 0.5f, trigger: false, layer: moverLayer);

        s.Steps(2);

        Assert.Equal(expected, s.TakeLog().Contains("Zone>Mover:Enter"));
        // Set as (8, 9) and read as (9, 8): the pair is one setting, whichever layer comes first.
        Assert.Equal(collide, s.Physics.GetLayerCollision(9, 8));
    }

    /// <summary>
    /// Ways for a contact to end without anything moving; the first three act on the item, the last
    /// on the zone.
    /// </summary>
    public enum Removal
    {
        DisableCollider = 0,
        DeactivateObject = 1,
        DestroyObject = 2,
        DisableZone = 3,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DisableZone)]
    public void A_collider_leaving_physics_inside_a_zone_sends_exit_on_the_next_step(Removal removal)
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var item = s.Sphere("Item", Vector3.Zero, 0.3f, trigger: false);
        // Two steps take the pair past enter and into stay. The log is then dropped, so what is
        // read later comes from the removal.
        s.Steps(2);
        s.TakeLog();

        switch (removal)
        {
            case Removal.DisableCollider: item.Enabled = false; break;
            case Removal.DeactivateObject: item.GameObject.SetActive(false); break;
            case Removal.DestroyObject: item.GameObject.DestroyImmediate(); break;
            case Removal.DisableZone: zone.Enabled = false; break;
        }
        // One step is enough for the exit; the other two would reveal a second exit or a lingering
        // stay.
        s.Steps(3);
        var log = s.TakeLog();

        Assert.Equal(1, log.Count(e => e == "Zone>Item:Exit"));
        Assert.DoesNotContain(log, e => e.EndsWith(":Stay") || e.EndsWith(":Enter"));
        // The side that only had its collider switched off still hears it; a gone object does not.
        var selfTold = removal is Removal.DisableCollider or Removal.DisableZone;
        Assert.Equal(selfTold, log.Contains("Item>Zone:Exit"));
    }

    [Fact]
    public void Enabling_a_collider_again_inside_a_zone_enters_again()
    {
        var s = new PhysicsScene();
        s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var item = s.Sphere("Item", Vector3.Zero, 0.3f, trigger: false);
        s.Steps(1);
        item.Enabled = false;
        // This step lets the exit go out while the collider is off. Its lines are dropped, so the
        // new enter stands alone in the final log.
        s.Steps(1);
        s.TakeLog();

        item.Enabled = true;
        s.Steps(1);

        Assert.Equal(new[] { "Zone>Item:Enter", "Item>Zone:Enter" }, s.TakeLog());
    }

    [Fact]
    public void Callbacks_follow_registration_order_exits_before_enters()
    {
        var s = new PhysicsScene();
        // ZoneB is created before ZoneA so that registration order and name order differ. ZoneA
        // and ZoneC overlap from the start, which supplies a lasting contact for the second step.
        s.Box("ZoneB", new Vector3(0f, 0f, 0f), new Vector3(1f), trigger: true);
        s.Box("ZoneA", new Vector3(5f, 0f, 0f), new Vector3(1f), trigger: true);
        s.Box("ZoneC", new Vector3(5f, 0f, 0.2f), new Vector3(1f), trigger: true);
        var mover = s.Sphere("Mover", Vector3.Zero, 0.2f, trigger: false);
        s.Steps(1);
        Assert.Equal(new[] { "ZoneB>Mover:Enter", "Mover>ZoneB:Enter", "ZoneA>ZoneC:Enter", "ZoneC>ZoneA:Enter" }, s.TakeLog());

        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        s.Steps(1);

        // One step shows all three kinds: exits, then enters, then stays. Among the enters ZoneA
        // precedes ZoneC because it was registered earlier, and within a pair the earlier collider
        // is told first.
        Assert.Equal(new[]
        {
            "ZoneB>Mover:Exit", "Mover>ZoneB:Exit",
            "ZoneA>Mover:Enter", "Mover>ZoneA:Enter",
            "ZoneC>Mover:Enter", "Mover>ZoneC:Enter",
            "ZoneA>ZoneC:Stay", "ZoneC>ZoneA:Stay",
        }, s.TakeLog());
    }

    [Fact]
    public void Colliders_of_one_body_do_not_touch_each_other_and_the_body_object_hears_its_children()
    {
        var s = new PhysicsScene();
        var body = s.Walker(Vector3.Zero);
        var pickup = s.Object("Pickup", Vector3.Zero, layer: 11);
        pickup.Transform.SetParent(body.Transform, false);
        var range = pickup.AddComponent<SphereCollider>();
        range.Radius = 1.5f;
        range.IsTrigger = true;
        s.Box("Item", new Vector3(1f, 0.1f, 0f), new Vector3(0.2f), trigger: true);

        s.Steps(1);

        // No line pairs Walker with Pickup, since they belong to one body. Pickup's contact is
        // told to Pickup and then to Walker above it, while Item is told once and is given the
        // collider it touched, not the body.
        Assert.Equal(new[] { "Pickup>Item:Enter", "Walker>Item:Enter", "Item>Pickup:Enter" }, s.TakeLog());
    }

    [Fact]
    public void Resizing_a_trigger_at_run_time_is_seen_on_the_next_step()
    {
        var s = new PhysicsScene();
        var range = s.Sphere("Range", Vector3.Zero, 0.5f, trigger: true, layer: 11);
        s.Box("Item", new Vector3(2f, 0f, 0f), new Vector3(0.2f), trigger: true);
        s.Steps(1);
        Assert.Empty(s.TakeLog());

        // At radius 0.5 the sphere stops well short of the item at x = 2; at radius 2 it reaches
        // the item's centre. Nothing moves, so the new size alone has to be noticed.
        range.Radius = 2f;
        s.Steps(1);

        Assert.Contains("Item>Range:Enter", s.TakeLog());
    }
}
