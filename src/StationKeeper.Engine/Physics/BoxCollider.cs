/*
 * Builds a box's world shape on demand for the base collider, which caches it until a setter or a
 * transform move makes it stale.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    public override ShapeKind Kind => ShapeKind.Box;

    private protected override WorldShape BuildShape(long worldStamp)
    {
        var t = Transform;
        // Abs keeps the half extents non-negative under mirroring: size (2, 1, 1) at scale (-3, 1,
        // 1) gives (3, 0.5, 0.5).
        var half = Vector3.Abs(_size * t.LossyScaleAt(worldStamp)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.RotationAt(worldStamp), half);
    }
}
