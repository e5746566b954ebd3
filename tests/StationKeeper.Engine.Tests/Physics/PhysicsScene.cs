/*
 * Sets up a small world for physics tests and advances it by fixed steps. The shape helpers go
 * through Object, which places a game object and by default gives it a recorder, then add and
 * configure a collider. Recorders share one log, so callbacks from different objects stay in the
 * order they were told. Tests place shapes, call Steps, and then read positions or the log.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Physics;

/// <summary>A world with physics and helpers to place colliders.</summary>
internal sealed class PhysicsScene
{
    public const float DT = 1f / 60f;

    private readonly bool _writeLog;

    /// <summary>With <paramref name="writeLog"/> off the recorders only count (nothing is allocated per callback).</summary>
    public PhysicsScene(float cellSize = 2f, bool writeLog = true)
    {
        // World is already there, because property initialisers run before the constructor's body.
        Physics = PhysicsWorld.Of(World, cellSize);
        _writeLog = writeLog;
    }

    public World World { get; } = new();
    public PhysicsWorld Physics { get; }
    public List<string> Log { get; } = new();

    public GameObject Object(string name, Vector3 position, int layer = 0, bool record = true)
    {
        var go = GameObject.Create(World, name);
        go.Layer = layer;
        go.Transform.Position = position;
        // With record off the object gets no listener at all, which differs from a recorder
        // without a log.
        if (record) go.AddComponent<TriggerRecorder>().Log = _writeLog ? Log : null;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, int layer = 0, float yaw = 0f, bool record = true)
    {
        var go = Object(name, position, layer, record);
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger, int layer = 0, bool record = true)
    {
        var c = Object(name, position, layer, record).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger, int layer = 0, bool record = true)
    {
        var c = Object(name, position, layer, record).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        // Raising the centre by half the height puts the position at the capsule's foot: a walker
        // of height 1.8 at y = 0 spans 0 to 1.8. Boxes and spheres are left centred on theirs.
        c.Center = new Vector3(0f, height * 0.5f, 0f);
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A walker: a body with a solid upright capsule standing on the floor.</summary>
    public KinematicBody Walker(Vector3 position, float radius = 0.3f, int layer = 8)
    {
        var c = Capsule("Walker", position, radius, 1.8f, trigger: false, layer);
        // The body shares the capsule's object, so its Transform.Position is the walker's foot.
        return c.GameObject.AddComponent<KinematicBody>();
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(DT);
    }

    public string[] TakeLog()
    {
        var a = Log.ToArray();
        // The list is emptied rather than replaced, because the recorders hold a reference to this
        // one.
        Log.Clear();
        return a;
    }
}
