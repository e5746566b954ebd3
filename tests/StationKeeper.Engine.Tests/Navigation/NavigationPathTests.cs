/*
 * Checks how agents plan and walk paths over a floor that obstacles cut into. Each test builds its
 * own NavScene, places walls or obstacles and an agent, and sets a destination. It then advances
 * time with Steps or WalkUntilArrived and reads back the agent's position, path and remaining
 * distance. The floor lies along X and Z with its walkable points at Y 0, so arrival is mostly
 * measured flat. No state is shared between tests. Within a test the order matters, because a
 * switched or moved obstacle is checked only after a further step or a new path request.
 */
using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Navigation;

public sealed class NavigationPathTests
{
    /// <summary>
    /// Takes a centre and half sizes along X and Z and ignores height. Both comparisons are strict,
    /// so a point exactly on the edge counts as outside.
    /// </summary>
    private static bool InsideRect(Vector3 p, float cx, float cz, float hx, float hz) =>
        MathF.Abs(p.X - cx) < hx && MathF.Abs(p.Z - cz) < hz;

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination()
    {
        var s = new NavScene();
        s.Wall(0f, 0f, 0.4f, 8f); // from z -4 to 4
        var agent = s.Agent(new Vector3(-4f, 0f, 0f));
        var goal = new Vector3(4f, 0f, 0.5f);

        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Corners leaves out the start and ends with the goal, so two corners already mean one
        // bend.
        Assert.True(agent.Corners.Count >= 2, "the path bends round an end of the wall");
        // The straight line is about 8.02 long, while the way round the wall's end at z 4 is about
        // 11 even with no clearance, so a limit of 9 tells the two apart.
        Assert.True(agent.RemainingDistance > 9f, $"around the wall, not through: {agent.RemainingDistance}");

        var touched = false;
        // The wall's half sizes, 0.2 and 4, are each grown by 0.2, so the agent's centre must keep
        // that clearance too. The |= holds on to a single bad step until the walk is over.
        s.WalkUntilArrived(agent, eachStep: () => touched |= InsideRect(agent.Transform.Position, 0f, 0f, 0.2f + 0.2f, 4f + 0.2f));

        Assert.False(touched);
        Assert.True(NavScene.Flat(agent.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void The_path_is_pulled_straight_in_the_open()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(-7f, 0f, -3f));

        agent.SetDestination(new Vector3(6.3f, 0f, 4.1f));

        // With nothing in the way the only corner is the goal itself. Leftover corners from the
        // search would also lengthen the path beyond the straight 15.08 checked next.
        Assert.Single(agent.Corners);
        Assert.Equal(NavScene.Flat(new Vector3(-7f, 0f, -3f), new Vector3(6.3f, 0f, 4.1f)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_becomes_the_nearest_walkable_point()
    {
        var s = new NavScene();
        s.Wall(3f, 0f, 2f, 2f); // a desk from x 2..4, z -1..1
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));

        // The point is 0.4 from the desk's side at x 2 and 0.8 from its side at z 1, so the
        // nearest floor lies across x 2. Its height of 0.7 must be dropped to the floor.
        Assert.True(agent.SetDestination(new Vector3(2.4f, 0.7f, 0.2f)));

        var d = agent.Destination;
        Assert.Equal(0f, d.Y);
        Assert.True(d.X < 2f && d.X > 2f - 0.3f - 0.3f, $"in front of the desk's near side: {d}");
        Assert.Equal(0.2f, d.Z, 1);
        // Sampling from floor height must give the very point SetDestination chose from 0.7 up, so
        // callers can predict where an agent will be sent.
        Assert.True(s.Navigation.SamplePosition(new Vector3(2.4f, 0f, 0.2f), 2f, out var sampled));
        Assert.Equal(d, sampled);

        s.WalkUntilArrived(agent);
        Assert.True(NavScene.Flat(agent.Transform.Position, d) < 0.01f);
    }

    [Fact]
    public void A_goal_beside_furniture_but_outside_it_is_kept_exactly()
    {
        var s = new NavScene();
        s.Wall(3f, 0f, 2f, 2f);
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        var seat = new Vector3(1.9f, 0f, 0.3f); // 0.1 from the desk: inside its clearance, not inside it

        agent.SetDestination(seat);
        // Compared without tolerance: only a goal inside an obstacle is moved, and one merely
        // close to it must not be nudged away. The agent then has to enter the clearance to reach
        // it.
        Assert.Equal(seat, agent.Destination);
        s.WalkUntilArrived(agent);

        Assert.True(NavScene.Flat(agent.Transform.Position, seat) < 0.01f);
    }

    /// <summary>
    /// The wall covers x 0.8 to 1.2 and z -0.5 to 4.5. The last row's straight line from (-2, 1)
    /// would meet it at about z 3.1, so that agent must detour as well as stop exactly at speed 9.
    /// </summary>
    [Theory]
    [InlineData(3.37f, -2.91f, 3.5f)]
    [InlineData(-6.02f, 7.13f, 1.2f)]
    [InlineData(0.004f, 0.003f, 5f)]
    [InlineData(8.5f, 8.5f, 9f)]
    public void With_no_stopping_distance_an_agent_ends_within_a_hundredth_of_its_destination(float x, float z, float speed)
    {
        var s = new NavScene();
        s.Wall(1f, 2f, 0.4f, 5f);
        var agent = s.Agent(new Vector3(-2f, 0f, 1f), speed);
        var goal = new Vector3(x, 0f, z);

        agent.SetDestination(goal);
        var steps = s.WalkUntilArrived(agent);

        Assert.True(steps < 2000);
        // The limit is 0.01 squared. This distance includes height, so an agent left above or
        // below the floor fails as well.
        Assert.True(Vector3.DistanceSquared(agent.Transform.Position, goal) < 0.0001f, $"{agent.Transform.Position}");
        Assert.Equal(0f, agent.RemainingDistance, 4);
    }

    [Fact]
    public void A_stopping_distance_stops_the_agent_that_far_short()
    {
        var s = new NavScene();
        var agent = s.Agent(Vector3.Zero);
        agent.StoppingDistance = 0.2f;

        agent.SetDestination(new Vector3(5f, 0f, 0f));
        s.WalkUntilArrived(agent);

        // The goal at 5 less the stopping distance of 0.2 gives 4.8.
        Assert.Equal(4.8f, agent.Transform.Position.X, 2);
        Assert.True(agent.Velocity == Vector3.Zero);
    }

    /// <summary>
    /// Code that polls RemainingDistance straight after SetDestination must not see the finished
    /// trip's zero and take the new one as done. The first short walk exists to leave that zero
    /// behind.
    /// </summary>
    [Fact]
    public void Remaining_distance_is_the_new_path_right_after_a_new_destination()
    {
        var s = new NavScene();
        var agent = s.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0.05f, 0f, 0f));
        s.WalkUntilArrived(agent);
        Assert.Equal(0f, agent.RemainingDistance, 4);

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));

        // No step has run since SetDestination, so the path must be ready when the call returns.
        // The agent stands at about 0.05, which leaves 6 - 0.05 = 5.95.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(5.95f, agent.RemainingDistance, 3);
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.SteeringTarget);
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.Destination);
    }

    [Fact]
    public void Blocking_a_corridor_at_run_time_reroutes_the_walking_agent_and_opening_it_frees_the_floor()
    {
        var s = new NavScene();
        // Two rooms joined by a short doorway at z = 0 and a long way round through z = 7.
        s.Wall(0f, -5f, 0.4f, 9.6f);  // z -9.8 .. -0.2  (doorway -0.2 .. 1.6)
        s.Wall(0f, 4.1f, 0.4f, 5f);   // z 1.6 .. 6.6    (gap 6.6 .. 10)
        // Spans z -0.2 to 1.6, exactly the doorway. It is switched off before the destination is
        // set, so the first path runs straight through and measures 10.
        var bars = s.Wall(0f, 0.7f, 0.4f, 1.8f);
        bars.Enabled = false;
        var agent = s.Agent(new Vector3(-5f, 0f, 0.7f));
        var goal = new Vector3(5f, 0f, 0.7f);
        agent.SetDestination(goal);
        var direct = agent.RemainingDistance;
        Assert.Equal(10f, direct, 2);

        s.Steps(30);
        bars.Enabled = true;          // the cell closes while the agent walks towards it
        s.Steps(1);

        // From the start, the way through the gap at z 6.6 takes two legs of about 7.7, or 15.5 in
        // all. The limit of 14 allows for the ground covered in the first 30 steps.
        Assert.True(agent.RemainingDistance > direct + 4f, $"{agent.RemainingDistance}");
        Assert.False(s.Navigation.IsWalkable(new Vector3(0f, 0f, 0.7f)));
        var crossed = false;
        // Being within 0.5 of the wall line at z below 6 means passing anywhere but the far gap,
        // so this catches a walk through the closed doorway.
        s.WalkUntilArrived(agent, eachStep: () => crossed |= MathF.Abs(agent.Transform.Position.X) < 0.5f && agent.Transform.Position.Z < 6f);
        Assert.False(crossed);
        Assert.True(NavScene.Flat(agent.Transform.Position, goal) < 0.01f);

        bars.Enabled = false;
        s.Steps(1);
        Assert.True(s.Navigation.IsWalkable(new Vector3(0f, 0f, 0.7f)));
    }

    [Fact]
    public void An_enclosed_goal_gives_a_partial_path_that_completes_when_the_way_opens()
    {
        var s = new NavScene();
        var obstacleObject = GameObject.Create(s.World, "Gate");
        obstacleObject.Transform.Position = new Vector3(0f, 1f, 0f);
        var gate = obstacleObject.AddComponent<NavObstacle>();
        gate.Size = new Vector3(0.4f, 2f, 20f); // splits the floor in two
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));

        // An unreachable goal is still accepted: the call returns true and PathStatus tells that
        // the path is only partial. Its last corner stays on the agent's side of the gate.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Corners[^1].X < 0f);

        // The destination is not set again, so the agent must keep the goal it was given and plan
        // anew by itself once the floor is joined.
        gate.Enabled = false;
        s.WalkUntilArrived(agent);

        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(NavScene.Flat(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Moving_an_obstacle_recuts_the_floor()
    {
        var s = new NavScene();
        var go = GameObject.Create(s.World, "Crate");
        go.Transform.Position = new Vector3(2f, 0.5f, 2f);
        go.AddComponent<NavObstacle>().Size = new Vector3(1f);
        // The crate has to be cut into the floor once before it moves, otherwise the check that
        // its old place is freed would prove nothing.
        s.Steps(1);
        Assert.False(s.Navigation.IsWalkable(new Vector3(2f, 0f, 2f)));

        go.Transform.Position = new Vector3(-3f, 0.5f, 2f);
        s.Steps(1);

        Assert.True(s.Navigation.IsWalkable(new Vector3(2f, 0f, 2f)));
        Assert.False(s.Navigation.IsWalkable(new Vector3(-3f, 0f, 2f)));
    }

    /// <summary>
    /// Each value is one reason for a solid not to cut the floor. The enum is public because the
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Passable
    {
        Trigger = 0,
        Door = 1,
        Body = 2,
        OtherLayer = 3,
        Overhead = 4,
    }

    [Theory]
    [InlineData(Passable.Trigger)]
    [InlineData(Passable.Door)]
    [InlineData(Passable.Body)]
    [InlineData(Passable.OtherLayer)]
    [InlineData(Passable.Overhead)]
    public void Triggers_doors_moving_bodies_unlisted_layers_and_overhead_solids_do_not_block(Passable kind)
    {
        var s = new NavScene();
        // Every bit but 5 is set, so layer 5 alone is unlisted. The mask applies to all the cases,
        // but only OtherLayer puts its box there.
        s.Navigation.BlockingLayers = ~(1 << 5);
        // The beam spans heights 2.25 to 2.75. Its position alone makes it passable, so the switch
        // below has no case for it.
        var box = kind == Passable.Overhead
            ? s.Solid("Beam", new Vector3(0f, 2.5f, 0f), new Vector3(1f, 0.5f, 1f))
            : s.Wall(0f, 0f, 1f, 1f);
        switch (kind)
        {
            case Passable.Trigger: box.IsTrigger = true; break;
            case Passable.Door: box.GameObject.AddComponent<NavWalkable>(); break;
            case Passable.Body: box.GameObject.AddComponent<KinematicBody>(); break;
            case Passable.OtherLayer: box.GameObject.Layer = 5; break;
        }
        // An ordinary wall in the same scene must block in the same step. Without it the test
        // would pass even if nothing ever cut the floor.
        var control = s.Wall(5f, 5f, 1f, 1f);

        s.Steps(1);

        Assert.True(s.Navigation.IsWalkable(Vector3.Zero));
        Assert.False(s.Navigation.IsWalkable(control.Transform.Position));
    }

    [Fact]
    public void Warp_places_the_agent_on_the_floor_and_drops_its_path_and_a_disabled_agent_refuses()
    {
        var s = new NavScene();
        s.Wall(3f, 0f, 2f, 2f);
        var agent = s.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(-5f, 0f, 0f));

        Assert.True(agent.Warp(new Vector3(-2f, 0.8f, 1f)));
        Assert.Equal(new Vector3(-2f, 0f, 1f), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // The point is 0.5 from the side at z 1 and a full 1 from either side in x, so the agent
        // must come out past z 1.
        agent.Warp(new Vector3(3f, 0f, 0.5f)); // inside the desk
        Assert.True(agent.Transform.Position.Z > 1f, $"{agent.Transform.Position}");

        // A disabled agent reports refusal by returning false, and the refused destination must
        // not leave a path behind.
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        Assert.False(agent.Warp(new Vector3(1f, 0f, 1f)));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_stands_still()
    {
        var s = new NavScene();
        var agent = s.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        s.Steps(10);
        var at = agent.Transform.Position;

        agent.IsStopped = true;
        s.Steps(10);
        // Compared exactly, so not even a small drift is allowed while stopped. Clearing IsStopped
        // later resumes the kept path without a new destination.
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        s.WalkUntilArrived(agent);
        Assert.Equal(5f, agent.Transform.Position.X, 3);
    }

    /// <summary>
    /// Both agents start facing +Z and walk along +X on separate rows. The one that turns ends up
    /// facing +X, and the one with UpdateRotation off still faces +Z.
    /// </summary>
    [Fact]
    public void The_agent_turns_to_face_its_way_only_when_asked()
    {
        var s = new NavScene();
        var turning = s.Agent(Vector3.Zero);
        var fixedOne = s.Agent(new Vector3(0f, 0f, 5f));
        fixedOne.UpdateRotation = false;
        turning.AngularSpeed = 720f;

        turning.SetDestination(new Vector3(5f, 0f, 0f));
        fixedOne.SetDestination(new Vector3(5f, 0f, 5f));
        s.Steps(30);

        Assert.Equal(1f, turning.Transform.Forward.X, 2);
        Assert.Equal(1f, fixedOne.Transform.Forward.Z, 4);
    }

    [Fact]
    public void A_level_replaced_at_run_time_is_taken_in_whole()
    {
        var s = new NavScene();
        var level = GameObject.Create(s.World, "Level");
        for (var i = 0; i < 100; i++)
        {
            // Pieces 0.2 wide stand every 0.175, so neighbours overlap by 0.025 and leave no slit.
            // The fence runs from z -9.6 to about 7.9, which makes the way round about 17.8
            // instead of 8.
            var wall = s.Wall(0f, -9.5f + i * 0.175f, 0.4f, 0.2f); // a fence across the floor, short of its far edge
            wall.Transform.SetParent(level.Transform, true);
        }
        var agent = s.Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.True(agent.RemainingDistance > 15f, $"{agent.RemainingDistance}");

        // No step runs between destroying the level, adding the annex and asking for a path, so
        // the request itself must take in all the changes.
        level.DestroyImmediate();
        // Spans x 10 to 20 and z -2 to 2 with its top at height 0, level with the floor. That is
        // why z 1 is walkable below and z 3 is not.
        var annex = s.Solid("Annex", new Vector3(15f, -0.5f, 0f), new Vector3(10f, 1f, 4f)); // floor beyond the old edge
        agent.SetDestination(new Vector3(4f, 0f, 0f));

        Assert.Equal(8f, agent.RemainingDistance, 2);
        Assert.True(s.Navigation.IsWalkable(new Vector3(18f, 0f, 1f)));
        Assert.False(s.Navigation.IsWalkable(new Vector3(18f, 0f, 3f)));
        Assert.NotNull(annex);
    }
}
