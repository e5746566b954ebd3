using System.Numerics;
using System.Runtime.Intrinsics;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// A collider's shape in world space as of its last update: an oriented box (centre, axes, half
/// extents), or a segment swept by a radius (a sphere is a segment of length zero), plus its bounds.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>A box whose axes are exactly the world's.</summary>
    public bool Square;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
            P0 = center,
            P1 = center,
        };
        s.Square = s.AxisX == Vector3.UnitX && s.AxisY == Vector3.UnitY && s.AxisZ == Vector3.UnitZ;
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public static WorldShape Swept(ShapeKind kind, Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = kind,
            Center = (p0 + p1) * 0.5f,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// Do the bounds meet (touching counts)? The six comparisons are made at once, without a branch each: about half
    /// of the pairs tested are settled here, in no order a branch could learn.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o)
    {
        var meet = Vector128.LessThanOrEqual(Min.AsVector128(), o.Max.AsVector128()) &
                   Vector128.GreaterThanOrEqual(Max.AsVector128(), o.Min.AsVector128());
        // The fourth lane compares zeros, which always meet.
        return meet.ExtractMostSignificantBits() == 0b1111;
    }
}
