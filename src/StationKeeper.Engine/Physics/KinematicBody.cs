using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// A body moved by its <see cref="Velocity"/> on each physics step. Its first solid sphere or capsule
/// collider (on the same object) keeps it out of solid colliders: on the floor plane it slides along
/// walls and furniture instead of passing through them. Bodies do not block one another. Colliders on
/// the body's object and its children belong to the body and never touch one another.
/// </summary>
public sealed class KinematicBody : Component
{
    private PhysicsWorld? _physics;
    internal int Id;

    /// <summary>World velocity in units per second, applied on each physics step.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The displacement of the last step divided by its time: zero while blocked head-on.</summary>
    public Vector3 LastMoveVelocity { get; internal set; }

    protected override void OnEnable()
    {
        if (World is null) return;
        _physics = PhysicsWorld.Of(World);
        _physics.RegisterBody(this);
    }

    protected override void OnDisable()
    {
        var physics = _physics;
        _physics = null;
        physics?.UnregisterBody(this);
    }

    /// <summary>The solid sphere or capsule that stops this body at walls, if any.</summary>
    public Collider? FindHull()
    {
        // The object's colliders in component order, kept by the physics while its components stay the same.
        var list = TriggerListeners.Of(GameObject).Colliders;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { IsTrigger: false, IsRegistered: true } c && c.Kind != ShapeKind.Box) return c;
        return null;
    }
}
