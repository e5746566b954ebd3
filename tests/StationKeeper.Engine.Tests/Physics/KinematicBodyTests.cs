/*
 * Checks how a kinematic body moves through solids when a test sets its velocity and lets the
 * scene step. The tests build a world with a floor, place a walker and obstacles, run a number of
 * steps and compare the walker's position with one worked out by hand. Steps last 1/60 s, so 60 of
 * them turn a velocity straight into a distance, and a blocked walker should rest its capsule's
 * radius away from the obstacle's face.
 */
using System.Numerics;

namespace StationKeeper.Engine.Tests.Physics;

public sealed class KinematicBodyTests
{
    private static PhysicsScene WithFloor()
    {
        var s = new PhysicsScene();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where walkers are
        // placed.
        s.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), trigger: false);
        return s;
    }

    [Fact]
    public void A_body_moves_by_its_velocity_over_the_floor()
    {
        var s = WithFloor();
        var body = s.Walker(Vector3.Zero);
        body.Velocity = new Vector3(3f, 0f, -1.5f);

        s.Steps(60);

        Assert.Equal(3f, body.Transform.Position.X, 3);
        Assert.Equal(-1.5f, body.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Transform.Position.Y, 5);
        Assert.Equal(3f, body.LastMoveVelocity.X, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void A_body_pushed_diagonally_into_a_wall_slides_along_it(float wallYaw)
    {
        var s = WithFloor();
        // The wall's face towards the walker lies 1 unit ahead along the wall's normal.
        var rot = StationKeeper.Engine.Scene.MathUtil.FromEuler(0f, wallYaw, 0f);
        // Both directions turn with the wall, so the same expectations hold for any yaw: normal
        // points from the wall back to the walker, along runs beside it.
        var normal = Vector3.Transform(-Vector3.UnitZ, rot);
        var along = Vector3.Transform(Vector3.UnitX, rot);
        s.Box("Wall", Vector3.Transform(new Vector3(0f, 1f, 1.25f), rot), new Vector3(20f, 2f, 0.5f), trigger: false, yaw: wallYaw);
        var body = s.Walker(Vector3.Zero, radius: 0.3f);
        // This gives 3 units per second along the wall and 3 into it, so one second would carry an
        // unblocked body 3 units deep.
        body.Velocity = (along - normal) * 3f;

        s.Steps(60);

        var p = body.Transform.Position;
        var depth = Vector3.Dot(p, -normal);
        // The face is at 1.25 - 0.25 = 1, less the radius of 0.3 gives 0.7.
        Assert.InRange(depth, 0.69f, 0.701f);            // touching the wall, not through it
        Assert.InRange(Vector3.Dot(p, along), 2.9f, 3.01f); // kept its speed along the wall
    }

    [Fact]
    public void A_body_driven_into_a_corner_stops_in_it_and_walks_out_again()
    {
        var s = WithFloor();
        s.Box("North", new Vector3(0f, 1f, 2.25f), new Vector3(10f, 2f, 0.5f), trigger: false);
        s.Box("East", new Vector3(2.25f, 1f, 0f), new Vector3(0.5f, 2f, 10f), trigger: false);
        var body = s.Walker(Vector3.Zero, radius: 0.4f);
        body.Velocity = new Vector3(4f, 0f, 4f);

        s.Steps(120);
        var p = body.Transform.Position;
        // The inner faces lie at 2.25 - 0.25 = 2, so a radius of 0.4 stops the body at 1.6 on both
        // axes, although its velocity would cover 8.
        Assert.Equal(1.6f, p.X, 3);
        Assert.Equal(1.6f, p.Z, 3);

        body.Velocity = new Vector3(-4f, 0f, 0f);
        s.Steps(30);
        // Half a second at -4 takes it from 1.6 to -0.4, which shows that contact with the north
        // wall does not hold it.
        Assert.Equal(-0.4f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall()
    {
        var s = WithFloor();
        s.Box("Thin", new Vector3(1f, 1f, 0f), new Vector3(0.05f, 2f, 10f), trigger: false);
        var body = s.Walker(Vector3.Zero, radius: 0.3f);
        body.Velocity = new Vector3(60f, 0f, 0f); // one unit per step

        s.Steps(10);

        Assert.True(body.Transform.Position.X < 1f - 0.3f + 1e-3f, $"x {body.Transform.Position.X}");
    }

    [Theory]
    [InlineData(true, false, false)]  // trigger: passes
    [InlineData(false, true, false)]  // layer that does not collide with the body: passes
    [InlineData(false, false, true)]  // solid on a colliding layer: blocks
    public void Only_solids_on_colliding_layers_block(bool trigger, bool layerOff, bool blocks)
    {
        var s = WithFloor();
        // Walkers are on layer 8 by default and the box is on layer 3, so this pair alone decides
        // the layer case.
        s.Physics.SetLayerCollision(8, 3, !layerOff);
        s.Box("Thing", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger, layer: 3);
        var body = s.Walker(Vector3.Zero);
        body.Velocity = new Vector3(4f, 0f, 0f);

        s.Steps(60);

        // The near face is at 1.5, so a blocked walker stops at 1.2, while a free one reaches 4.
        Assert.Equal(blocks, body.Transform.Position.X < 1.3f + 1e-3f);
    }

    [Fact]
    public void A_solid_enabled_on_a_standing_body_pushes_it_out_and_a_disabled_one_lets_it_pass()
    {
        var s = WithFloor();
        var door = s.Box("Door", new Vector3(0.2f, 1f, 0f), new Vector3(0.5f, 2f, 3f), trigger: false);
        door.Enabled = false;
        var body = s.Walker(Vector3.Zero, radius: 0.3f);

        s.Steps(1);
        Assert.Equal(0f, body.Transform.Position.X, 4);

        door.Enabled = true;
        s.Steps(1);
        // The door spans x from -0.05 to 0.45, so the shortest way out is to the left, ending at
        // -0.05 - 0.3 = -0.35.
        Assert.Equal(-0.35f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Bodies_pass_each_other()
    {
        var s = WithFloor();
        var a = s.Walker(Vector3.Zero);
        var b = s.Walker(new Vector3(2f, 0f, 0f));
        a.Velocity = new Vector3(3f, 0f, 0f);

        s.Steps(60);

        Assert.Equal(3f, a.Transform.Position.X, 3);
        // The first walker's path from 0 to 3 runs through this one at 2, which must be neither an
        // obstacle nor pushed.
        Assert.Equal(2f, b.Transform.Position.X, 5);
    }

    [Fact]
    public void A_solid_moved_under_a_body_becomes_part_of_it_and_stops_blocking_it()
    {
        var s = WithFloor();
        var body = s.Walker(Vector3.Zero);
        var crate = s.Box("Crate", new Vector3(3f, 0.5f, 0f), new Vector3(0.5f), trigger: false);
        // One step runs while the crate is still a separate solid, so the change of parent happens
        // to a collider already in the simulation.
        s.Steps(1);

        crate.Transform.SetParent(body.Transform, false);
        crate.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0f); // carried, overlapping the walker
        body.Velocity = new Vector3(0f, 0f, 2f);
        s.Steps(30);

        // A crate that still blocked would push the walker sideways, as it overlaps the capsule
        // from x = -0.05.
        Assert.Equal(0f, body.Transform.Position.X, 4);
        Assert.Equal(1f, body.Transform.Position.Z, 2);
    }
}
