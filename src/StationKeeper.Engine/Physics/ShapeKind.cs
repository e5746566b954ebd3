namespace StationKeeper.Engine.Physics;

/// <summary>The kind of a collider's shape.</summary>
public enum ShapeKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
}
