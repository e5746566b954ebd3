/*
 * Builds a small world for the navigation tests, in which paths and agents run through the real
 * frame loop. The constructor attaches physics and navigation to one world and lays a floor whose
 * top is at y = 0. Tests then add walls and agents, give the agents destinations, and advance time
 * by whole frames of fixed length.
 */
using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Navigation;

/// <summary>A world with a floor slab, physics and navigation, and helpers to place walls and agents.</summary>
internal sealed class NavScene
{
    public const float DT = 1f / 60f;

    public NavScene(float half = 10f)
    {
        // The World initializer has already run here, so both lookups get the same world that
        // later objects join.
        Physics = PhysicsWorld.Of(World);
        Navigation = NavigationWorld.Of(World);
        // Centred at y = -0.5 and 1 thick, the slab spans -half to half in x and z.
        Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(half * 2f, 1f, half * 2f));
    }

    public World World { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }

    public BoxCollider Solid(string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = GameObject.Create(World, name);
        go.Transform.Position = center;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wall standing on the floor, centred at (x, z).</summary>
    public BoxCollider Wall(float x, float z, float sizeX, float sizeZ, float yaw = 0f) =>
        Solid("Wall", new Vector3(x, 1f, z), new Vector3(sizeX, 2f, sizeZ), yaw);

    public NavAgent Agent(Vector3 at, float speed = 3.5f, float radius = 0.4f, AvoidanceQuality quality = AvoidanceQuality.High)
    {
        var go = GameObject.Create(World, "Agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.AvoidanceQuality = quality;
        agent.Acceleration = 40f;
        return agent;
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(DT);
    }

    /// <summary>Steps until the agent stands still at the end of its path (or the step budget runs out).</summary>
    public int WalkUntilArrived(NavAgent agent, int maxSteps = 2000, Action? eachStep = null)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            World.Frame(DT);
            eachStep?.Invoke();
            // Without a path an agent never counts as arrived. The callback has already seen this
            // frame, and the result is a zero-based index: arrival in the first frame returns 0.
            if (agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 1e-4f && agent.Velocity == Vector3.Zero) return i;
        }
        // Equals the budget only on a timeout, since arrival returns at most maxSteps - 1.
        return maxSteps;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
