using System.Numerics;

namespace StationKeeper.Engine.Physics;

/// <summary>Overlap, distance and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    private const float EPS = 1e-6f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        if (a.Kind == ShapeKind.Box) return SweptBox(b, a);
        if (b.Kind == ShapeKind.Box) return SweptBox(a, b);
        var r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>A sphere or capsule against an oriented box.</summary>
    private static bool SweptBox(in WorldShape s, in WorldShape box)
    {
        var r2 = s.Radius * s.Radius;
        if (s.Kind == ShapeKind.Sphere || Vector3.DistanceSquared(s.P0, s.P1) < EPS)
            return Vector3.DistanceSquared(ClosestPointOnBox(box, s.P0), s.P0) <= r2;
        var q = ClosestPointOnSegment(s.P0, s.P1, box.Center);
        if (box.Square && DeepInside(s, box, q)) return true;
        return SegmentBoxDistanceSq(s.P0, s.P1, q, box) <= r2;
    }

    /// <summary>The capsule against the box by alternating projections alone (what <see cref="Overlap"/> answers, the long way).</summary>
    internal static bool SweptBoxByProjections(in WorldShape s, in WorldShape box) =>
        SegmentBoxDistanceSq(s.P0, s.P1, ClosestPointOnSegment(s.P0, s.P1, box.Center), box) <= s.Radius * s.Radius;

    /// <summary>
    /// Does the search of the capsule's distance to a box square to the world start (at <paramref name="q"/>, the
    /// point of its segment nearest the box's centre) so deep inside the box that it can only end touching? Inside by a
    /// margin of 1e-4 of the coordinates' size, the point is hundreds of roundings from every side: each round of
    /// the search moves it by a few roundings at most (both projections leave a point of the segment inside the box
    /// where it is), so in its eight rounds it never leaves the box, every clamp keeps it, and the distance found is a
    /// few roundings, far below a radius of at least that margin. The capsule touches, as the full search says.
    /// </summary>
    private static bool DeepInside(in WorldShape s, in WorldShape box, Vector3 q)
    {
        var size = MathF.Max(MathF.Max(MaxAbs(s.P0), MaxAbs(s.P1)), MathF.Max(MaxAbs(q), MaxAbs(box.Center)));
        var margin = 1e-4f * (1f + size);
        // Not finite anywhere: the margin is not, and no comparison below holds.
        if (!float.IsFinite(margin) || !(s.Radius >= margin)) return false;
        var o = Vector3.Abs(q - box.Center);
        return o.X <= box.Half.X - margin && o.Y <= box.Half.Y - margin && o.Z <= box.Half.Z - margin;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)), MathF.Abs(v.Z));

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        // Square to the world axes (floors, walls, most zones): each dot product with an axis is that coordinate
        // itself and each product with a zero is zero, so clamping the coordinates gives the same point.
        if (box.Square)
        {
            var o = p - box.Center;
            return box.Center + new Vector3(
                Math.Clamp(o.X, -box.Half.X, box.Half.X),
                Math.Clamp(o.Y, -box.Half.Y, box.Half.Y),
                Math.Clamp(o.Z, -box.Half.Z, box.Half.Z));
        }
        return ClosestPointOnTurnedBox(box, p);
    }

    /// <summary>The closest point of a box in any pose, through its axes.</summary>
    internal static Vector3 ClosestPointOnTurnedBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < EPS) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between a segment and a box, by alternating projections (both sets are convex).</summary>
    private static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, Vector3 q, in WorldShape box)
    {
        // q: the segment's point nearest the box's centre, where the search starts.
        var c = ClosestPointOnBox(box, q);
        for (var i = 0; i < 8; i++)
        {
            var nq = ClosestPointOnSegment(a, b, c);
            var nc = ClosestPointOnBox(box, nq);
            var done = Vector3.DistanceSquared(nq, q) < 1e-10f;
            q = nq;
            c = nc;
            if (done) break;
        }
        return Vector3.DistanceSquared(q, c);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= EPS && e <= EPS) return r.LengthSquared();
        if (a <= EPS)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= EPS)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > EPS ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes (their bounds already overlap). Two boxes turned only about
    /// the vertical — most furniture, walls and zones — need no more than their four side normals: the bounds
    /// settle the height, and every other axis of the full test is one of those four or vertical. Two boxes
    /// square to the world axes are settled by their bounds alone.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        if (Upright(a) && Upright(b))
        {
            if (AxisAligned(a) && AxisAligned(b)) return true;
            var d = b.Center - a.Center;
            return !Separated(a.AxisX, d, a, b) && !Separated(a.AxisZ, d, a, b) &&
                   !Separated(b.AxisX, d, a, b) && !Separated(b.AxisZ, d, a, b);
        }
        return AllAxes(a, b);
    }

    /// <summary>The full separating-axis test: three face normals of each box and the nine edge cross products.</summary>
    internal static bool AllAxes(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
            if (Separated(aa[i], t, a, b)) return false;
        for (var i = 0; i < 3; i++)
            if (Separated(ba[i], t, a, b)) return false;
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(aa[i], ba[j]);
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(axis, t, a, b)) return false;
        }
        return true;
    }

    private static bool Upright(in WorldShape s) => s.AxisY.X == 0f && s.AxisY.Z == 0f && s.AxisX.Y == 0f && s.AxisZ.Y == 0f;

    private static bool AxisAligned(in WorldShape s) => s.AxisX.Z == 0f && s.AxisZ.X == 0f;

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.Half.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.Half.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.Half.Z;
        var rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.Half.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.Half.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.Half.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }

    /// <summary>Is <paramref name="p"/> inside the shape?</summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(ClosestPointOnBox(s, p), p) < 1e-10f;
        return Vector3.DistanceSquared(ClosestPointOnSegment(s.P0, s.P1, p), p) <= s.Radius * s.Radius;
    }

    /// <summary>Ray (unit direction) against a shape; the distance of the first hit within maxDistance.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        return RaySwept(s, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var tMin = 0f;
        var tMax = maxDistance;
        var d = origin - s.Center;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            var half = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            var o = Vector3.Dot(d, axis);
            var v = Vector3.Dot(dir, axis);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -half || o > half) return false;
                continue;
            }
            var t1 = (-half - o) / v;
            var t2 = (half - o) / v;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        if (hitAxis >= 0) normal = (hitAxis == 0 ? s.AxisX : hitAxis == 1 ? s.AxisY : s.AxisZ) * hitSign;
        else normal = -dir;
        return true;
    }

    private static bool RaySwept(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // March the ray by the distance to the shape: exact enough for sphere and capsule picking.
        distance = 0f;
        normal = Vector3.Zero;
        var t = 0f;
        for (var i = 0; i < 64 && t <= maxDistance; i++)
        {
            var p = origin + dir * t;
            var c = ClosestPointOnSegment(s.P0, s.P1, p);
            var dist = Vector3.Distance(c, p) - s.Radius;
            if (dist < 1e-4f)
            {
                distance = t;
                var n = p - c;
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
                return true;
            }
            t += dist;
        }
        return false;
    }
}
