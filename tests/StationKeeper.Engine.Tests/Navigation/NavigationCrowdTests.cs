using System.Numerics;
using StationKeeper.Engine.Navigation;

namespace StationKeeper.Engine.Tests.Navigation;

public sealed class NavigationCrowdTests
{
    /// <summary>The closest the two agents came while both walked to the other's start.</summary>
    private static float ClosestPass(AvoidanceQuality quality, Vector3 aFrom, Vector3 bFrom, out NavAgent a, out NavAgent b)
    {
        var s = new NavScene();
        a = s.Agent(aFrom, speed: 2f, radius: 0.4f, quality);
        b = s.Agent(bFrom, speed: 2f, radius: 0.4f, quality);
        a.SetDestination(bFrom);
        b.SetDestination(aFrom);
        var closest = float.MaxValue;
        for (var i = 0; i < 600; i++)
        {
            s.Steps(1);
            closest = MathF.Min(closest, NavScene.Flat(a.Transform.Position, b.Transform.Position));
        }
        return closest;
    }

    [Theory]
    [InlineData(-4f, 0f, 4f, 0f)]      // head on
    [InlineData(-4f, 0f, 4f, 0.1f)]    // nearly head on
    [InlineData(-4f, -4f, 4f, 4f)]     // diagonal
    public void Two_agents_crossing_steer_round_each_other_and_still_arrive(float ax, float az, float bx, float bz)
    {
        var aFrom = new Vector3(ax, 0f, az);
        var bFrom = new Vector3(bx, 0f, bz);

        var closest = ClosestPass(AvoidanceQuality.High, aFrom, bFrom, out var a, out var b);

        Assert.True(closest > 0.8f * 0.8f, $"closest {closest}");
        Assert.True(NavScene.Flat(a.Transform.Position, bFrom) < 0.01f, $"a at {a.Transform.Position}");
        Assert.True(NavScene.Flat(b.Transform.Position, aFrom) < 0.01f, $"b at {b.Transform.Position}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void A_walker_steers_from_its_first_step_round_one_standing_where_it_would_be_within_two_seconds(float speed)
    {
        // High avoidance looks two seconds ahead; the walker is at full speed from the start.
        var s = new NavScene();
        var standing = s.Agent(new Vector3(1.9f * speed, 0f, 0f));
        var walker = s.Agent(Vector3.Zero, speed: speed);
        walker.Acceleration = 0f;
        walker.SetDestination(new Vector3(1.9f * speed + 3f, 0f, 0f));

        s.Steps(1);

        Assert.True(MathF.Abs(walker.Transform.Position.Z) > 1e-4f, $"walked straight on to {walker.Transform.Position}");
        Assert.Equal(new Vector3(1.9f * speed, 0f, 0f), standing.Transform.Position);
    }

    [Fact]
    public void The_less_important_agent_gives_way_more()
    {
        var s = new NavScene();
        var vip = s.Agent(new Vector3(-4f, 0f, 0f), speed: 2f);
        var other = s.Agent(new Vector3(4f, 0f, 0f), speed: 2f);
        vip.AvoidancePriority = 10;
        other.AvoidancePriority = 90;
        vip.SetDestination(new Vector3(4f, 0f, 0f));
        other.SetDestination(new Vector3(-4f, 0f, 0f));
        float vipSide = 0f, otherSide = 0f;

        for (var i = 0; i < 400; i++)
        {
            s.Steps(1);
            vipSide = MathF.Max(vipSide, MathF.Abs(vip.Transform.Position.Z));
            otherSide = MathF.Max(otherSide, MathF.Abs(other.Transform.Position.Z));
        }

        Assert.True(otherSide > vipSide * 1.5f, $"vip {vipSide}, other {otherSide}");
    }

    [Fact]
    public void Agents_without_avoidance_walk_through_each_other()
    {
        var closest = ClosestPass(AvoidanceQuality.None, new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), out _, out _);

        Assert.True(closest < 0.1f, $"closest {closest}");
    }

    [Fact]
    public void A_walking_agent_goes_round_one_standing_in_its_way()
    {
        var s = new NavScene();
        var standing = s.Agent(Vector3.Zero, radius: 0.4f);
        var walker = s.Agent(new Vector3(-4f, 0f, 0f), speed: 2f, radius: 0.4f);
        walker.SetDestination(new Vector3(4f, 0f, 0f));
        var closest = float.MaxValue;

        s.WalkUntilArrived(walker, eachStep: () => closest = MathF.Min(closest, NavScene.Flat(walker.Transform.Position, standing.Transform.Position)));

        Assert.True(closest > 0.6f, $"closest {closest}");
        Assert.Equal(Vector3.Zero, standing.Transform.Position);
        Assert.True(NavScene.Flat(walker.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void A_walker_steers_exactly_as_if_only_its_nearest_eight_were_there(int fartherAfter)
    {
        // Three walk at it from farther away, eight stand nearer round it (the three added after that many of the
        // eight): it steers round the eight alone.
        Vector3[] farther = [new(3f, 0f, 0.2f), new(3.2f, 0f, -0.4f), new(2.8f, 0f, 0.6f)];
        var nearer = new Vector3[8];
        for (var i = 0; i < nearer.Length; i++)
        {
            var angle = i * MathF.PI / 4f + 0.2f;
            nearer[i] = new Vector3(MathF.Cos(angle) * 1.3f, 0f, MathF.Sin(angle) * 1.3f);
        }

        var crowd = StepOnce(withFarther: true);
        var alone = StepOnce(withFarther: false);

        Assert.NotEqual(Vector3.Zero, crowd);
        Assert.Equal(alone, crowd);

        Vector3 StepOnce(bool withFarther)
        {
            var s = new NavScene();
            var walker = s.Agent(Vector3.Zero, speed: 2f);
            walker.Acceleration = 0f;
            for (var i = 0; i <= nearer.Length; i++)
            {
                if (withFarther && i == fartherAfter) AddWalkingAtIt(s);
                if (i < nearer.Length) s.Agent(nearer[i]);
            }
            walker.SetDestination(new Vector3(6f, 0f, 0f));
            s.Steps(1);
            return walker.Transform.Position;
        }

        void AddWalkingAtIt(NavScene s)
        {
            foreach (var at in farther)
            {
                var a = s.Agent(at, speed: 2f);
                a.Acceleration = 0f;
                a.SetDestination(new Vector3(-6f, 0f, at.Z));
            }
        }
    }

    [Fact]
    public void A_walkers_steering_does_not_depend_on_the_order_the_others_came_in_when_each_stands_in_a_cell_of_its_own()
    {
        // Six stand near the way of a walker, each in its own cell of the agents' grid, and each pushes it aside:
        // their pushes add up in the same order (the floor's, not the order they joined), so to the same bits.
        Vector3[] standing = [new(0.93f, 0f, 0.47f), new(1.07f, 0f, -0.53f), new(2.11f, 0f, 0.61f), new(2.3f, 0f, -0.37f), new(3.37f, 0f, 0.29f), new(3.5f, 0f, -0.71f)];

        var forwards = StepOnce(standing);
        var backwards = StepOnce(standing.Reverse().ToArray());

        Assert.True(MathF.Abs(forwards.Z) > 1e-4f, $"no steering: {forwards}");
        Assert.Equal(forwards, backwards);

        static Vector3 StepOnce(Vector3[] others)
        {
            var s = new NavScene();
            var walker = s.Agent(Vector3.Zero, speed: 2f);
            walker.Acceleration = 0f;
            foreach (var at in others) s.Agent(at);
            walker.SetDestination(new Vector3(8f, 0f, 0f));
            s.Steps(1);
            return walker.Transform.Position;
        }
    }

    [Fact]
    public void A_walker_in_a_crowd_steers_round_where_the_others_stand_now()
    {
        // A crowd of 24 standing round a slow walker's way (more agents than cells it looks through), moved there
        // after a first step taken with all of them far behind it.
        var crowd = new List<Vector3>();
        for (var i = 0; i < 24; i++) crowd.Add(new Vector3(0.6f + (i % 6) * 0.9f, 0f, -1.1f + (i / 6) * 0.9f));
        var goal = new Vector3(8f, 0f, 0.1f);

        var moved = new NavScene();
        var walker = moved.Agent(new Vector3(-0.2f, 0f, 0f), speed: 0.5f);
        walker.Acceleration = 0f;
        var others = crowd.Select(at => moved.Agent(at - new Vector3(9f, 0f, 0f))).ToList();
        walker.SetDestination(goal);
        moved.Steps(1);
        for (var i = 0; i < others.Count; i++) others[i].Warp(crowd[i]);
        var start = walker.Transform.Position;
        moved.Steps(1);

        var fresh = new NavScene();
        var alone = fresh.Agent(start, speed: 0.5f);
        alone.Acceleration = 0f;
        foreach (var at in crowd) fresh.Agent(at);
        alone.SetDestination(goal);
        fresh.Steps(1);

        Assert.True(MathF.Abs(alone.Transform.Position.Z - start.Z) > 1e-4f, $"no steering: {start} to {alone.Transform.Position}");
        Assert.Equal(alone.Transform.Position, walker.Transform.Position);
    }

    [Theory]
    [InlineData(400, 2f)]
    // Fast walkers look far ahead: their look-ahead holds more cells than the crowd has agents.
    [InlineData(200, 5f)]
    public void In_a_tight_crowd_each_agent_looks_at_a_bounded_number_of_neighbours(int crowd, float speed)
    {
        var (small, smallAgents) = Converging(25, speed);
        var (large, largeAgents) = Converging(crowd, speed);
        var smallChecks = 0;
        var largeChecks = 0;
        for (var i = 0; i < 240; i++)
        {
            small.Steps(1);
            large.Steps(1);
            smallChecks += small.Navigation.LastNeighbourChecks;
            largeChecks += large.Navigation.LastNeighbourChecks;
        }

        var perAgentSmall = smallChecks / 240.0 / smallAgents.Count;
        var perAgentLarge = largeChecks / 240.0 / largeAgents.Count;
        Assert.True(perAgentLarge < 60, $"{perAgentLarge:F1} neighbours looked at per agent among {crowd} (25: {perAgentSmall:F1})");
        // Still steering: the crowd holds apart instead of collapsing into one point.
        var spread = largeAgents.Max(a => NavScene.Flat(a.Transform.Position, Vector3.Zero));
        Assert.True(spread > 3f, $"spread {spread}");

        static (NavScene, List<NavAgent>) Converging(int count, float speed)
        {
            var s = new NavScene(40f);
            var rng = new Random(3);
            var agents = new List<NavAgent>();
            for (var i = 0; i < count; i++)
            {
                var angle = rng.NextDouble() * Math.PI * 2;
                var r = 6f + (float)rng.NextDouble() * 10f;
                var a = s.Agent(new Vector3(MathF.Cos((float)angle) * r, 0f, MathF.Sin((float)angle) * r), speed: speed, radius: 0.3f);
                agents.Add(a);
            }
            s.Steps(1);
            foreach (var a in agents) a.SetDestination(Vector3.Zero);
            return (s, agents);
        }
    }

    [Theory]
    // Packed round one point, as a crowd following the player: ring by ring of the crowd's cells.
    [InlineData(200, 4.5f, 1)]
    [InlineData(400, 6f, 2)]
    // Just more agents than are looked at one by one.
    [InlineData(97, 3.5f, 3)]
    // Spread out: each agent's nearest eight stand several cells away, read row by row.
    [InlineData(160, 13f, 4)]
    public void In_a_crowd_each_walker_steers_exactly_as_if_only_its_nearest_eight_were_there(int count, float half, int seed)
    {
        // Everyone walks across the crowd at once; a walker's first step is compared with the same walker's step beside
        // only its eight nearest (found by measuring every distance), the nine set out in the crowd's order.
        var rng = new Random(seed);
        var starts = new Vector3[count];
        var goals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            starts[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, (float)(rng.NextDouble() * 2 - 1) * half);
            goals[i] = -starts[i] + new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f);
        }
        var crowd = StepOnce(Enumerable.Range(0, count).ToArray());
        var compared = 0;
        var steered = 0;
        for (var walker = 0; walker < count && compared < 24; walker++)
        {
            var at = new Vector2(starts[walker].X, starts[walker].Z);
            var byDistance = Enumerable.Range(0, count).Where(j => j != walker)
                .OrderBy(j => Vector2.DistanceSquared(new Vector2(starts[j].X, starts[j].Z), at)).ToArray();
            var eighth = Vector2.Distance(new Vector2(starts[byDistance[7]].X, starts[byDistance[7]].Z), at);
            // Only where the eight stand well within the walker's look-ahead (three seconds at its speed).
            if (eighth > 5f) continue;
            var nine = byDistance.Take(8).Append(walker).Order().ToArray();
            var alone = StepOnce(nine)[Array.IndexOf(nine, walker)];
            var unhindered = StepOnce([walker])[0];
            Assert.Equal(alone, crowd[walker]);
            compared++;
            if (alone != unhindered) steered++;
        }
        Assert.Equal(24, compared);
        Assert.True(steered >= compared / 3, $"only {steered} of {compared} walkers steered round their neighbours");

        Vector3[] StepOnce(int[] which)
        {
            var s = new NavScene(half + 8f);
            var agents = which.Select(i =>
            {
                var a = s.Agent(starts[i], speed: 3f, radius: 0.3f);
                a.Acceleration = 0f;
                return a;
            }).ToList();
            for (var k = 0; k < which.Length; k++) agents[k].SetDestination(goals[which[k]]);
            s.Steps(1);
            return agents.Select(a => a.Transform.Position).ToArray();
        }
    }

    private static (NavScene Scene, List<NavAgent> Agents) Crowd(int count)
    {
        var half = MathF.Sqrt(count) * 2f;
        var s = new NavScene(half);
        var rng = new Random(11);
        for (var i = 0; i < count / 8; i++)
            s.Wall((float)(rng.NextDouble() * 2 - 1) * half * 0.8f, (float)(rng.NextDouble() * 2 - 1) * half * 0.8f, 1.5f, 0.4f);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((float)(rng.NextDouble() * 2 - 1) * half * 0.9f, 0f, (float)(rng.NextDouble() * 2 - 1) * half * 0.9f);
            agents.Add(s.Agent(at, speed: 2f, radius: 0.3f));
        }
        s.Steps(1);
        return (s, agents);
    }

    /// <summary>Sends every agent that has arrived to a new point of a fixed ring of goals.</summary>
    private static void KeepWalking(List<NavAgent> agents, Vector3[] goals, ref int next)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.HasPath && a.RemainingDistance > 0.05f) continue;
            a.SetDestination(goals[next]);
            next = (next + 1) % goals.Length;
        }
    }

    private static Vector3[] Goals(int count, float half)
    {
        var rng = new Random(5);
        var goals = new Vector3[count];
        for (var i = 0; i < count; i++)
            goals[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * half * 0.9f, 0f, (float)(rng.NextDouble() * 2 - 1) * half * 0.9f);
        return goals;
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing_even_with_new_destinations()
    {
        var (s, agents) = Crowd(64);
        var goals = Goals(97, MathF.Sqrt(64) * 2f);
        var next = 0;
        for (var i = 0; i < 200; i++)
        {
            KeepWalking(agents, goals, ref next);
            s.Steps(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var repaths = next;
        for (var i = 0; i < 300; i++)
        {
            KeepWalking(agents, goals, ref next);
            s.Steps(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(repaths, next); // new paths were computed while measuring
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_that_grows_by_a_few_agents_steps_without_allocating()
    {
        // A crowd of many more agents than each steers round (searched in the crowd's own cells) gains one agent at a
        // time, as prisoners arrive: once the first steps have made room, its steps allocate nothing, even the first
        // steps with one more agent.
        var (s, agents) = Crowd(110);
        var goals = Goals(97, MathF.Sqrt(110) * 2f);
        var next = 0;
        for (var i = 0; i < 60; i++)
        {
            KeepWalking(agents, goals, ref next);
            s.Steps(1);
        }

        long allocated = 0;
        for (var added = 0; added < 10; added++)
        {
            var newcomer = s.Agent(goals[added], speed: 2f, radius: 0.3f);
            newcomer.SetDestination(goals[added + 1]);
            agents.Add(newcomer);
            KeepWalking(agents, goals, ref next);
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Steps(5);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Step_cost_grows_roughly_linearly_with_agents()
    {
        var small = Walking(100);
        var large = Walking(800);
        // Rounds alternate between the two crowds so that a busy machine slows both alike; the best round counts.
        double bestSmall = double.MaxValue, bestLarge = double.MaxValue;
        for (var round = 0; round < 7; round++)
        {
            bestSmall = Math.Min(bestSmall, MsPerStep(small));
            bestLarge = Math.Min(bestLarge, MsPerStep(large));
        }

        Assert.True(bestLarge < bestSmall * 8 * 3 + 0.5, $"100: {bestSmall:F3} ms, 800: {bestLarge:F3} ms");

        static NavScene Walking(int count)
        {
            var (s, agents) = Crowd(count);
            foreach (var a in agents) a.SetDestination(-a.Transform.Position);
            s.Steps(5);
            return s;
        }

        static double MsPerStep(NavScene s)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < 10; i++) s.Navigation.Simulate(NavScene.DT);
            return sw.Elapsed.TotalMilliseconds / 10;
        }
    }
}
