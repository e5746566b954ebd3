/*
 * Checks that skipping work for unmoved colliders never changes which trigger events are raised,
 * and that fast shape tests agree with the full ones. The first group builds a PhysicsScene, steps
 * it and compares the log. Recorder components write that log as "listener>other:Event", and
 * TakeLog hands it over and empties it, so each check sees only the events since the last one. A
 * new touch gives Enter on its first step and Stay from the next. The last group needs no scene
 * and compares two answers for thousands of random shapes from fixed seeds, so a failure repeats
 * exactly.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Physics;

/// <summary>The physics tests again only what moved: every kind of change must still be seen, and nothing else costs a test.</summary>
public sealed class ChangeTrackingTests
{
    /// <summary>
    /// The first three values write only to an ancestor of the zone and the last only to the
    /// scene's layer table, so nothing on the zone itself announces those changes. The others alter
    /// the zone directly.
    /// </summary>
    public enum Change
    {
        MoveGrandparent,
        TurnParent,
        ScaleParent,
        Reparent,
        ShrinkZone,
        ZoneLayer,
        ZoneToLayerOff,
        ZoneBecomesSolid,
        LayerMatrix,
    }

    [Theory]
    [InlineData(Change.MoveGrandparent)]
    [InlineData(Change.TurnParent)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.ShrinkZone)]
    [InlineData(Change.ZoneLayer)]
    [InlineData(Change.ZoneToLayerOff)]
    [InlineData(Change.ZoneBecomesSolid)]
    [InlineData(Change.LayerMatrix)]
    public void A_change_that_ends_a_still_touch_is_seen_on_the_next_step(Change change)
    {
        var s = new PhysicsScene();
        var grandparent = s.Object("Room", Vector3.Zero, record: false);
        var parent = s.Object("Desk", Vector3.Zero, record: false);
        parent.Transform.SetParent(grandparent.Transform, false);
        // Covers x 0.5 to 1.5 and z -0.2 to 0.2, with the item of radius 0.1 at its middle. Each
        // change below must carry it fully clear or make the pair ineligible.
        var zone = s.Box("Zone", new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0.4f), trigger: true, layer: 11);
        zone.Transform.SetParent(parent.Transform, true);
        s.Sphere("Item", new Vector3(1f, 0f, 0f), 0.1f, trigger: false, layer: 9);
        s.Physics.SetLayerCollision(13, 9, false); // set before the touch: only the zone's own change can end it
        // Several steps let the touch settle into Stay with nothing moving, so that only the
        // change below can cause the pair to be looked at again.
        s.Steps(3);
        Assert.Contains("Zone>Item:Stay", s.TakeLog());

        switch (change)
        {
            case Change.MoveGrandparent: grandparent.Transform.Position = new Vector3(0f, 0f, 5f); break;
            // A quarter turn about the parent swings the zone's centre from (1, 0, 0) onto the Z
            // axis, about 1.41 away from the item.
            case Change.TurnParent: parent.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f); break;
            // Scaling x by 0.1 pulls the zone to x 0.05 to 0.15, while the item begins at 0.9.
            case Change.ScaleParent: parent.Transform.LocalScale = new Vector3(0.1f, 1f, 1f); break;
            // Passing false keeps the local position of (1, 0, 0), so under the parent at x 9 the
            // zone jumps to x 10.
            case Change.Reparent: zone.Transform.SetParent(s.Object("Far", new Vector3(9f, 0f, 0f), record: false).Transform, false); break;
            // The zone shrinks to x 1.35 to 1.45, past the item's edge at 1.1, although its
            // transform does not change.
            case Change.ShrinkZone: zone.Size = new Vector3(0.1f); zone.Center = new Vector3(0.4f, 0f, 0f); break;
            case Change.ZoneLayer: zone.GameObject.Layer = 12; s.Physics.SetLayerCollision(12, 9, false); break;
            case Change.ZoneToLayerOff: zone.GameObject.Layer = 13; break;
            // The item is solid as well, and two solids raise no trigger events, so the touch must
            // end although nothing has moved.
            case Change.ZoneBecomesSolid: zone.IsTrigger = false; break;
            case Change.LayerMatrix: s.Physics.SetLayerCollision(11, 9, false); break;
        }
        s.Steps(1);

        // Each side hears exactly one Exit, the zone first. The full comparison also fails on a
        // stray Stay for a touch that is already over.
        Assert.Equal(new[] { "Zone>Item:Exit", "Item>Zone:Exit" }, s.TakeLog());
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(600f, -300f)]      // the first zone far from the origin: cells on both sides of it
    [InlineData(200_000f, 5f)]     // farther than the flat table of cells reaches from the first zone
    [InlineData(-3e6f, 3e6f)]
    public void Touches_are_found_alike_wherever_the_colliders_stand(float farX, float farZ)
    {
        var s = new PhysicsScene();
        var far = new Vector3(farX, 0f, farZ);
        s.Box("Near", new Vector3(1f, 0f, 1f), new Vector3(2f, 1f, 2f), trigger: true, layer: 11);
        s.Box("Far", far, new Vector3(2f, 1f, 2f), trigger: true, layer: 11);
        s.Box("Beside", far + new Vector3(-30f, 0f, 14f), new Vector3(2f, 1f, 2f), trigger: true, layer: 11);
        var item = s.Sphere("Item", new Vector3(-50f, 0f, -50f), 0.2f, trigger: false, layer: 9);
        s.Steps(1);
        Assert.Empty(s.TakeLog());

        // Every stop lies inside one zone only, so each jump ends one touch and starts another. At
        // 3 million neighbouring floats are 0.25 apart, so offsets such as 14.5 still come out
        // exact and the item stays well inside its zone.
        foreach (var (at, zone) in new[] { (new Vector3(1.5f, 0f, 0.5f), "Near"), (far, "Far"), (far + new Vector3(-30f, 0f, 14.5f), "Beside"), (new Vector3(0.5f, 0f, 1.5f), "Near") })
        {
            item.Transform.Position = at;
            // The first step gives Enter and the second Stay. The log also holds the Exit from the
            // zone just left, hence Contains instead of a full comparison.
            s.Steps(2);
            var log = s.TakeLog();
            Assert.Contains($"{zone}>Item:Enter", log);
            Assert.Contains($"{zone}>Item:Stay", log);
            Assert.Equal(1, s.Physics.TouchingPairCount);
        }
        item.Transform.Position = new Vector3(-50f, 0f, -50f);
        s.Steps(1);
        Assert.Equal(new[] { "Near>Item:Exit", "Item>Near:Exit" }, s.TakeLog());
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void Moving_an_object_moves_every_collider_below_it_whichever_children_hold_them()
    {
        var s = new PhysicsScene();
        s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var unit = s.Sphere("Unit", Vector3.Zero, 0.2f, trigger: false).GameObject;
        // Children with and without colliders, a collider deeper down, and one child's collider switched off.
        string[] names = ["Hat", "Bag", "Skin", "Hand", "Off", "Fx"];
        foreach (var name in names)
        {
            // Off gets a recorder although its collider will be disabled, so an event wrongly
            // raised for it would show up in the log.
            var child = s.Object(name, Vector3.Zero, record: name is "Hat" or "Hand" or "Off");
            child.Transform.SetParent(unit.Transform, true);
            if (name == "Bag")
            {
                var item = s.Object("Item", Vector3.Zero);
                item.Transform.SetParent(child.Transform, true);
                item.AddComponent<SphereCollider>().Radius = 0.1f;
            }
            if (name is "Hat" or "Hand" or "Off") child.AddComponent<SphereCollider>().Radius = 0.1f;
            if (name == "Off") child.GetComponent<SphereCollider>()!.Enabled = false;
        }
        s.Steps(2);
        // Throws away the Enter and Stay events from setting up, leaving only those caused by the
        // move.
        s.TakeLog();

        // Only the root is written to. Every collider below it must leave the zone, which reaches
        // to x 1, including Item two levels down.
        unit.Transform.Position = new Vector3(6f, 0f, 0f);
        s.Steps(1);

        // The order is that in which the colliders were added, with the zone's side of each pair
        // first. Item comes between Hat and Hand because it was made while handling Bag.
        Assert.Equal(new[] { "Zone>Unit:Exit", "Unit>Zone:Exit", "Zone>Hat:Exit", "Hat>Zone:Exit", "Zone>Item:Exit", "Item>Zone:Exit", "Zone>Hand:Exit", "Hand>Zone:Exit" },
            s.TakeLog().Where(e => e.EndsWith(":Exit")).ToArray());
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    /// <summary>
    /// One collider lives through 24 changes to its parent while a new twin is given the resulting
    /// values at once. Any stale scale or rotation kept from an earlier step makes their bounds
    /// differ.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    public void A_collider_moved_turned_and_scaled_through_its_parents_has_the_bounds_a_fresh_one_has(ShapeKind kind)
    {
        var s = new PhysicsScene();
        var kept = Placed(s, kind, "Kept", out var parent);
        for (var i = 1; i <= 24; i++)
        {
            // One kind of change at a time, so that the kept scale and turn must follow each.
            if (i % 3 == 0) parent.LocalRotation = MathUtil.FromEuler(0f, 17f * i, 0f);
            else if (i % 3 == 1) parent.LocalScale = new Vector3(1f + 0.1f * i, 1f + 0.02f * i, 2f - 0.05f * i);
            else parent.LocalPosition += new Vector3(0.3f, 0f, -0.2f);
            s.Steps(1);

            var fresh = Placed(s, kind, "Fresh", out var twin);
            twin.LocalRotation = parent.LocalRotation;
            twin.LocalScale = parent.LocalScale;
            twin.LocalPosition = parent.LocalPosition;

            // Compared without tolerance, so the kept collider must reach its bounds by the same
            // arithmetic as a new one.
            Assert.Equal(fresh.Bounds, kept.Bounds);
            // Destroys the twin's parent and the twin with it, so that twins do not pile up from
            // round to round.
            fresh.GameObject.Transform.Parent!.GameObject.DestroyImmediate();
        }

        static Collider Placed(PhysicsScene s, ShapeKind kind, string name, out Transform parent)
        {
            parent = s.Object(name + "Parent", Vector3.Zero, record: false).Transform;
            var go = s.Object(name, Vector3.Zero, record: false);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(0.4f, 0.1f, -0.3f);
            go.Transform.LocalRotation = MathUtil.FromEuler(0f, 30f, 0f);
            Collider c = kind switch
            {
                ShapeKind.Box => go.AddComponent<BoxCollider>(),
                ShapeKind.Sphere => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // Off the origin, so the parent's turns and scales also shift the shape and don't
            // merely resize it.
            c.Center = new Vector3(0.5f, 0.2f, 0.1f);
            return c;
        }
    }

    [Fact]
    public void Colliders_leaving_in_any_order_leave_the_others_registered_in_their_order()
    {
        var s = new PhysicsScene();
        var all = new List<SphereCollider>();
        for (var i = 0; i < 40; i++) all.Add(s.Sphere($"S{i}", new Vector3(i * 3f, 0f, 0f), 0.5f, trigger: i % 2 == 0));
        var rng = new Random(3);
        // A plain list acts as the model: taking one out keeps the order of the rest, and a
        // returning collider goes to the end. The physics must match it after every round, also
        // when the same collider is drawn twice.
        var kept = new List<Collider>(all);
        for (var round = 0; round < 30; round++)
        {
            var c = all[rng.Next(all.Count)];
            // Off, or back on (it joins again last), whichever it is not.
            c.Enabled = !c.Enabled;
            if (c.Enabled) kept.Add(c);
            else kept.Remove(c);
            s.Steps(1);

            Assert.Equal(kept, s.Physics.Colliders);
        }
    }

    [Fact]
    public void Colliders_that_stay_put_keep_touching_without_being_tested_again()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), trigger: false);
        s.Box("Zone", Vector3.Zero, new Vector3(2f, 0.2f, 2f), trigger: true, layer: 11);
        // The lowest point is at height 0, level with the floor's top, and bare contact counts as
        // touching. Together with the zone on the floor and the item in the zone, that makes the
        // three pairs counted at the end.
        var item = s.Sphere("Item", new Vector3(0.5f, 0.1f, 0f), 0.1f, trigger: true, layer: 9);
        s.Steps(1);
        s.TakeLog();

        s.Steps(10);
        var still = s.TakeLog();
        // Read before the next step, because the counter covers only the latest one.
        var testsWhileStill = s.Physics.LastPairTests;
        // Moves the item to x 0.7, still inside the zone, which ends at 1. It must be tested
        // again, yet no touch begins or ends.
        item.Transform.Position += new Vector3(0.2f, 0f, 0f);
        s.Steps(1);

        Assert.Equal(0, testsWhileStill);
        Assert.Equal(10, still.Count(e => e == "Zone>Item:Stay"));
        Assert.Equal(10, still.Count(e => e == "Floor>Zone:Stay"));
        Assert.InRange(s.Physics.LastPairTests, 1, 2); // the item against the zone and the floor, nothing else
        Assert.DoesNotContain(s.TakeLog(), e => e.EndsWith(":Exit") || e.EndsWith(":Enter"));
        Assert.Equal(3, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void Listeners_that_come_or_go_while_touching_are_heard_from_then_on()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var silent = s.Object("Silent", Vector3.Zero, record: false);
        silent.AddComponent<SphereCollider>().Radius = 0.2f;
        s.Steps(2);
        Assert.Equal(new[] { "Zone>Silent:Enter", "Zone>Silent:Stay" }, s.TakeLog());

        // The recorders swap sides during an ongoing touch. The newcomer hears Stay and not Enter,
        // because the touch itself is not new, and the removed one hears nothing more.
        silent.AddComponent<TriggerRecorder>().Log = s.Log;
        zone.GameObject.RemoveComponent(zone.GetComponent<TriggerRecorder>()!);
        s.Steps(1);

        Assert.Equal(new[] { "Silent>Zone:Stay" }, s.TakeLog());
    }

    [Fact]
    public void A_listener_added_by_a_listener_hears_the_same_touch()
    {
        var s = new PhysicsScene();
        s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var mover = s.Sphere("Mover", new Vector3(5f, 0f, 0f), 0.2f, trigger: false);
        mover.GameObject.AddComponent<AddsRecorder>().Log = s.Log;
        s.Steps(1);

        mover.Transform.Position = Vector3.Zero;
        s.Steps(1);

        // The third line comes from the recorder that AddsRecorder adds while Enter is being
        // delivered. The mover's own recorder and the new one both report the same touch.
        Assert.Equal(new[] { "Zone>Mover:Enter", "Mover>Zone:Enter", "Mover>Zone:Enter" }, s.TakeLog());
    }

    [Fact]
    public void A_stay_listener_added_during_the_stays_hears_the_rest_of_them_that_step()
    {
        var s = new PhysicsScene();
        var adder = s.Object("Adder", Vector3.Zero, record: false);
        adder.AddComponent<SphereCollider>().IsTrigger = true;
        s.Object("Post", Vector3.Zero, record: false).AddComponent<SphereCollider>();
        var later = s.Object("Later", new Vector3(10f, 0f, 0f), record: false);
        later.AddComponent<SphereCollider>().IsTrigger = true;
        s.Object("Other", new Vector3(10f, 0f, 0f), record: false).AddComponent<SphereCollider>();
        // Left without a Log, so it does nothing for now. The first step only starts both touches,
        // and no recorder exists yet to write about them.
        adder.AddComponent<AddsStayRecorder>().Target = later;
        s.Steps(1);
        Assert.Empty(s.TakeLog());

        // Arms the adder. The touch of Adder and Post is reported before that of Later and Other,
        // so the recorder is in place when the second pair's turn comes in the same step.
        adder.GetComponent<AddsStayRecorder>()!.Log = s.Log;
        s.Steps(1);

        Assert.Equal(new[] { "Later>Other:Stay" }, s.TakeLog());
    }

    [Fact]
    public void A_stay_listener_added_to_the_other_side_of_a_touch_hears_that_touch_the_same_step()
    {
        var s = new PhysicsScene();
        var adder = s.Object("Adder", Vector3.Zero, record: false);
        adder.AddComponent<SphereCollider>().IsTrigger = true;
        var post = s.Object("Post", Vector3.Zero, record: false);
        post.AddComponent<SphereCollider>();
        // The target is the object being touched, so the new listener joins the very pair whose
        // Stay is being delivered.
        adder.AddComponent<AddsStayRecorder>().Target = post;
        s.Steps(2);
        Assert.Empty(s.TakeLog());

        // The deaf side was passed over on earlier stays; once a listener joins it mid-step it hears this one.
        adder.GetComponent<AddsStayRecorder>()!.Log = s.Log;
        s.Steps(1);

        Assert.Equal(new[] { "Post>Adder:Stay" }, s.TakeLog());
    }

    /// <summary>
    /// Adds a recorder to Target from inside a Stay callback, so that a test can change who listens
    /// halfway through a step. It stays idle until Log is set.
    /// </summary>
    private sealed class AddsStayRecorder : Component, ITriggerStay
    {
        public GameObject? Target;
        public List<string>? Log;

        public void OnTriggerStay(Collider other)
        {
            // Log is checked first, so Target may be unset while idle but must be set before Log
            // is. The second check limits the target to one recorder, since Stay comes again on
            // every step.
            if (Log is null || Target!.GetComponent<TriggerRecorder>() is not null) return;
            Target.AddComponent<TriggerRecorder>().Log = Log;
        }
    }

    private sealed class AddsRecorder : Component, ITriggerEnter
    {
        public List<string>? Log;

        /// <summary>
        /// Has no check for an existing recorder: each Enter adds another one, so the test that
        /// uses it lets a single touch begin.
        /// </summary>
        public void OnTriggerEnter(Collider other) => GameObject.AddComponent<TriggerRecorder>().Log = Log;
    }

    [Fact]
    public void The_closest_point_of_a_box_square_to_the_world_is_the_one_its_axes_give_bit_for_bit()
    {
        var rng = new Random(5);
        var squares = 0;
        for (var i = 0; i < 20_000; i++)
        {
            // Quarter turns about the vertical keep some boxes square to the world; the rest are turned a little.
            var yaw = i % 3 == 0 ? (float)rng.NextDouble() * 360f : rng.Next(0, 4) * 90f;
            // Every eleventh box has no depth, which covers the flat case where both faces
            // coincide.
            var half = new Vector3((float)rng.NextDouble() * 3f, (float)rng.NextDouble(), i % 11 == 0 ? 0f : (float)rng.NextDouble() * 2f);
            var box = WorldShape.Box(Point(rng, 10f), MathUtil.FromEuler(0f, yaw, 0f), half);
            var p = Point(rng, 14f);

            var closest = ShapeMath.ClosestPointOnBox(box, p);

            // The turned-box method serves as the reference for both kinds of box. The distances
            // must be equal with no tolerance, so the shortcut may not even round differently.
            Assert.Equal(Vector3.DistanceSquared(ShapeMath.ClosestPointOnTurnedBox(box, p), p), Vector3.DistanceSquared(closest, p));
            if (box.Square) squares++;
        }
        // About two thirds of the boxes get quarter turns. This makes sure that enough of them
        // count as square, since otherwise the shortcut could go untested while everything passes.
        Assert.True(squares > 2000, $"{squares} boxes square to the world");

        static Vector3 Point(Random rng, float range) =>
            new(((float)rng.NextDouble() - 0.5f) * range, ((float)rng.NextDouble() - 0.5f) * range * 0.2f, ((float)rng.NextDouble() - 0.5f) * range);
    }

    /// <summary>
    /// Compares the quick overlap test with the full one on the same shapes. At 250,000
    /// neighbouring floats are 1/64 apart, which is coarser than the smallest radii used here, so
    /// rounding decides many of the close cases.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)]      // far from the origin, where each rounding is larger
    [InlineData(-250_000f)]
    public void A_capsule_against_a_box_is_answered_as_the_full_search_answers(float offset)
    {
        var rng = new Random(17);
        int inside = 0, touching = 0, apart = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var half = new Vector3(0.05f + (float)rng.NextDouble() * 2f, 0.05f + (float)rng.NextDouble(), 0.05f + (float)rng.NextDouble() * 2f);
            var center = new Vector3(offset, 0f, -offset) + new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            // Most boxes square to the world (those take the short answer when deep inside), some turned.
            var box = WorldShape.Box(center, i % 7 == 0 ? MathUtil.FromEuler(0f, (float)rng.NextDouble() * 360f, 0f) : Quaternion.Identity, half);
            // Capsules from deep inside to just outside, radii from a hair to a body's, upright or leaning.
            var at = center + half * new Vector3(Spread(rng), Spread(rng), Spread(rng));
            var up = new Vector3(i % 4 == 0 ? Spread(rng) : 0f, 0.2f + (float)rng.NextDouble() * 2f, i % 4 == 0 ? Spread(rng) : 0f);
            var radius = i % 13 == 0 ? 0f : i % 5 == 0 ? (float)rng.NextDouble() * 1e-3f : (float)rng.NextDouble() * 0.6f;
            var capsule = WorldShape.Swept(ShapeKind.Capsule, at - up, at + up, radius);
            // Pairs whose bounds are apart are skipped and not counted, so the totals below cover
            // only pairs that reach the detailed tests.
            if (!capsule.BoundsOverlap(box)) continue;

            var quick = ShapeMath.Overlap(capsule, box);

            Assert.Equal(ShapeMath.SweptBoxByProjections(capsule, box), quick);
            // Sorts by the capsule's middle along the world axes. For turned boxes that is only a
            // rough measure, but it affects just the counts and not the comparison above.
            var mid = Vector3.Abs(at - center);
            if (mid.X < half.X && mid.Y < half.Y && mid.Z < half.Z) inside++;
            else if (quick) touching++;
            else apart++;
        }
        // Fails if a change to the random ranges leaves one kind of case too rare to prove
        // anything.
        Assert.True(inside > 2000 && touching > 1000 && apart > 500, $"{inside} inside, {touching} touching, {apart} apart");

        static float Spread(Random rng) => ((float)rng.NextDouble() - 0.5f) * 2.6f;
    }

    [Fact]
    public void The_short_test_of_upright_boxes_agrees_with_the_full_separating_axis_test()
    {
        var rng = new Random(11);
        int overlapping = 0, apart = 0;
        for (var i = 0; i < 20_000; i++)
        {
            // Every fifth first box and every seventh second box gets a quarter turn, so both do
            // on every 35th round. That mixes square pairs, half-square pairs and freely turned
            // ones.
            var a = UprightBox(rng, aligned: i % 5 == 0);
            var b = UprightBox(rng, aligned: i % 7 == 0);
            if (!a.BoundsOverlap(b)) continue;

            var quick = ShapeMath.Overlap(a, b);

            // AllAxes is the reference. Both overlapping and separate pairs must be plentiful, as
            // checked after the loop, or a quick test that gave one constant answer might pass.
            Assert.Equal(ShapeMath.AllAxes(a, b), quick);
            if (quick) overlapping++;
            else apart++;
        }
        Assert.True(overlapping > 1000 && apart > 1000, $"{overlapping} overlapping, {apart} apart");

        static WorldShape UprightBox(Random rng, bool aligned)
        {
            // Boxes turn about the vertical only, which keeps them upright as this comparison
            // needs.
            var yaw = aligned ? rng.Next(0, 4) * 90f : (float)rng.NextDouble() * 360f;
            var center = new Vector3((float)rng.NextDouble() * 4f, (float)rng.NextDouble(), (float)rng.NextDouble() * 4f);
            var half = new Vector3(0.1f + (float)rng.NextDouble() * 1.5f, 0.1f + (float)rng.NextDouble(), 0.05f + (float)rng.NextDouble() * 0.5f);
            return WorldShape.Box(center, MathUtil.FromEuler(0f, yaw, 0f), half);
        }
    }
}
