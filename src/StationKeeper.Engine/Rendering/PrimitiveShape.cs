namespace StationKeeper.Engine.Rendering;

/// <summary>The solid shapes a <see cref="ShapeRenderer"/> draws.</summary>
public enum PrimitiveShape
{
    Box = 0,
    Cylinder = 1,
    Sphere = 2,
    Capsule = 3,
    Plane = 4,
}
