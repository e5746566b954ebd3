/*
 * Flattens a world shape onto the floor plane, with world Z carried in the Y of each Vector2, so
 * that NavGrid can measure cell centres against it. From picks the box or the segment form and
 * leaves the other form's fields at fillers, so Distance must branch on IsBox before reading them.
 * The height range and the floor bounds are filled for both forms and play no part in Distance.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;

namespace StationKeeper.Engine.Navigation;

/// <summary>What an obstacle covers on the floor plane: a box turned about Y, or a segment with a radius.</summary>
internal readonly struct NavFootprint
{
    public readonly bool IsBox;
    public readonly Vector2 Center;
    public readonly Vector2 U;
    public readonly Vector2 V;
    public readonly float HalfU;
    public readonly float HalfV;
    public readonly Vector2 A;
    public readonly Vector2 B;
    public readonly float Radius;
    public readonly float MinY;
    public readonly float MaxY;
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    private NavFootprint(bool isBox, Vector2 center, Vector2 u, float hu, float hv, Vector2 a, Vector2 b, float radius, float minY, float maxY, Vector2 min, Vector2 max)
    {
        IsBox = isBox;
        Center = center;
        U = u;
        // U turned a quarter turn; Distance needs both at unit length for its dot products to be
        // lengths.
        V = new Vector2(-u.Y, u.X);
        HalfU = hu;
        HalfV = hv;
        A = a;
        B = b;
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
        Min = min;
        Max = max;
    }

    public static NavFootprint From(in WorldShape s)
    {
        var min = new Vector2(s.Min.X, s.Min.Z);
        var max = new Vector2(s.Max.X, s.Max.Z);
        if (s.Kind == ShapeKind.Box)
        {
            if (MathF.Abs(s.AxisY.Y) > 0.99f)
            {
                var u = new Vector2(s.AxisX.X, s.AxisX.Z);
                var len = u.Length();
                // A near-zero length would divide into NaN or huge values, so X stands in.
                u = len < 1e-6f ? Vector2.UnitX : u / len;
                // The box's Z axis lies across U on the floor, so its half size is the extent along V.
                return new NavFootprint(true, new Vector2(s.Center.X, s.Center.Z), u, s.Half.X, s.Half.Z, default, default, 0f, s.Min.Y, s.Max.Y, min, max);
            }
            // A tipped box is covered by its axis-aligned bounds, which can reach past its true
            // outline.
            var c = (min + max) * 0.5f;
            var h = (max - min) * 0.5f;
            return new NavFootprint(true, c, Vector2.UnitX, h.X, h.Y, default, default, 0f, s.Min.Y, s.Max.Y, min, max);
        }
        return new NavFootprint(false, default, Vector2.UnitX, 0f, 0f, new Vector2(s.P0.X, s.P0.Z), new Vector2(s.P1.X, s.P1.Z), s.Radius, s.Min.Y, s.Max.Y, min, max);
    }

    /// <summary>Distance on the floor plane from <paramref name="p"/> to the footprint (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        if (IsBox)
        {
            var d = p - Center;
            // Overshoot past the side: |dot| 5 with HalfU 2 gives 3, and with dv 4 the distance is
            // 5.
            var du = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, U)) - HalfU);
            var dv = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, V)) - HalfV);
            return MathF.Sqrt(du * du + dv * dv);
        }
        var ab = B - A;
        var len2 = ab.LengthSquared();
        // A segment that flattens to a point would give 0/0, so it is measured from A.
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - A, ab) / len2, 0f, 1f);
        return MathF.Max(0f, Vector2.Distance(p, A + ab * t) - Radius);
    }
}
