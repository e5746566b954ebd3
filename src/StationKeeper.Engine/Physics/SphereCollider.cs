/*
 * Builds a ball's world shape as a swept segment whose two ends coincide, so the capsule distance
 * and ray tests serve it too.
 */
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Negative input becomes 0: the overlap tests square the radius, so -1 would otherwise
            // act like 1.
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public override ShapeKind Kind => ShapeKind.Sphere;

    private protected override WorldShape BuildShape(long worldStamp)
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        // Radius 0.5 under scale (1, 2, 3) gives 1.5.
        return WorldShape.Swept(ShapeKind.Sphere, c, c, _radius * MaxAbs(t.LossyScaleAt(worldStamp)));
    }
}
