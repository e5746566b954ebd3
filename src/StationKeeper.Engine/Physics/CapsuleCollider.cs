using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// An upright capsule (along the object's Y axis) of total <see cref="Height"/> and <see cref="Radius"/>
/// around <see cref="Collider.Center"/>. The height never drops below the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public override ShapeKind Kind => ShapeKind.Capsule;

    private protected override WorldShape BuildShape(long worldStamp)
    {
        var t = Transform;
        var scale = t.LossyScaleAt(worldStamp);
        var r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var h = MathF.Max(_height * MathF.Abs(scale.Y), 2f * r);
        var c = t.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, t.RotationAt(worldStamp)) * (h * 0.5f - r);
        return WorldShape.Swept(ShapeKind.Capsule, c - up, c + up, r);
    }
}
