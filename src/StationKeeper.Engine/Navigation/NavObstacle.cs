using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// A box (<see cref="Center"/>, <see cref="Size"/> in the object's local space) cut out of the walkable
/// floor while the component is active and enabled; moving or turning the object re-cuts it on the next
/// navigation step. Agents whose path runs through it find a new way.
/// </summary>
public sealed class NavObstacle : Component
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    private NavigationWorld? _navigation;

    public Vector3 Center { get => _center; set => _center = value; }
    public Vector3 Size { get => _size; set => _size = value; }

    protected override void OnEnable()
    {
        if (World is null) return;
        _navigation = NavigationWorld.Of(World);
        _navigation.AddObstacle(this);
    }

    protected override void OnDisable()
    {
        var navigation = _navigation;
        _navigation = null;
        navigation?.RemoveObstacle(this);
    }

    internal Physics.WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return Physics.WorldShape.Box(t.TransformPoint(_center), t.Rotation, half);
    }
}
