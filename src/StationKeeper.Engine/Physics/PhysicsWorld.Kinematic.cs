/*
 * Moves each kinematic body in turn when Simulate calls MoveBody, after the colliders outside
 * bodies have been refreshed, because the solver reads their stored shapes. GatherSolids fills one
 * candidate list for the whole path, then sub-steps alternate with PushOut passes, and the result
 * is written back to the transform. Solids push only across the floor plane; height follows the
 * velocity unchecked. The candidate list and query stamp are shared by all bodies, so one move
 * must finish before the next begins.
 */
using System.Numerics;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// The kinematic solver: each body moves by its velocity in sub-steps no longer than half its hull's radius,
/// and after each the hull circle on the floor plane is pushed out of the solids around its path.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int RESOLVE_ITERATIONS = 4;
    private const int MAX_SUBSTEPS = 32;

    private readonly List<Collider> _candidates = new();
    private int _queryStamp;

    private void MoveBody(KinematicBody body, float dt)
    {
        var t = body.Transform;
        var start = t.Position;
        var disp = body.Velocity * dt;
        if (dt <= 0f)
        {
            body.LastMoveVelocity = Vector3.Zero;
            return;
        }
        var hull = body.FindHull();
        if (hull is null)
        {
            t.Position = start + disp;
            body.LastMoveVelocity = disp / dt;
            return;
        }

        ref readonly var shape = ref hull.ComputeShape();
        var r = shape.Radius;
        // The solver tracks the hull's centre, not the body's position; this offset is subtracted
        // at the end to turn one back into the other.
        var offset = shape.Center - start;
        // The height band is taken at the end of the move, so solids are matched against where the
        // hull will be vertically.
        var yLow = shape.Min.Y - start.Y + disp.Y;
        var yHigh = shape.Max.Y - start.Y + disp.Y;
        var from = new Vector2(shape.Center.X, shape.Center.Z);
        var move = new Vector2(disp.X, disp.Z);
        var to = from + move;

        GatherSolids(hull, Vector2.Min(from, to) - new Vector2(r), Vector2.Max(from, to) + new Vector2(r), start.Y + yLow, start.Y + yHigh);

        var steps = (int)MathF.Ceiling(move.Length() / MathF.Max(r * 0.5f, 1e-3f));
        // At least one step, so a body at rest is still pushed out of a solid. With radius 0.4 a
        // move of 1 takes 5 steps of 0.2; past 16 radii of travel the cap makes the steps longer.
        steps = Math.Clamp(steps, 1, MAX_SUBSTEPS);
        var p = from;
        var stepMove = move / steps;
        for (var s = 0; s < steps; s++)
        {
            p += stepMove;
            // Leaving one solid can push the circle into another, so passes repeat until one finds
            // no contact or the limit is reached.
            for (var it = 0; it < RESOLVE_ITERATIONS; it++)
            {
                var pushed = false;
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var push = PushOut(_candidates[k].Shape, p, r);
                    if (push == Vector2.Zero) continue;
                    p += push;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        _candidates.Clear();
        var end = new Vector3(p.X - offset.X, start.Y + disp.Y, p.Y - offset.Z);
        t.Position = end;
        // Taken from the distance really covered, so a body held by a wall reports less than its
        // Velocity.
        body.LastMoveVelocity = (end - start) / dt;
    }

    /// <summary>
    /// The solids (no trigger, no body) near a body's way, cell by cell and, within a cell, the latest
    /// registered first; the large ones last.
    /// </summary>
    private void GatherSolids(Collider hull, Vector2 min, Vector2 max, float yLow, float yHigh)
    {
        _candidates.Clear();
        _queryStamp++;
        var layer = hull.GameObject.Layer;
        var cols = _colliders;
        int x0 = CellOf(min.X), z0 = CellOf(min.Y), x1 = CellOf(max.X), z1 = CellOf(max.Y);
        // The cast makes the product 64-bit, so a huge range cannot overflow into a small count.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= LARGE_CELLS)
        {
            for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            for (var e = _grid.First(x, z); e >= 0; e = _grid.Next(e))
                Consider(_grid[e]);
        }
        else
        {
            for (var i = 0; i < cols.Count; i++)
                if (cols[i].Body is null && !cols[i].Large) Consider(cols[i]);
        }
        for (var l = 0; l < _large.Count; l++) Consider(_large[l]);

        void Consider(Collider c)
        {
            // A collider filed in several cells is met several times; the stamp lets only the
            // first meeting through.
            if (c.QueryStamp == _queryStamp) return;
            c.QueryStamp = _queryStamp;
            if (c.IsTrigger || c.Body is not null) return;
            if (!LayersCollide(layer, c.GameObject.Layer)) return;
            ref var s = ref c.Shape;
            // Shared height of 0.01 or less does not block: a floor whose top is level with the
            // hull's bottom is ignored.
            if (MathF.Min(yHigh, s.Max.Y) - MathF.Max(yLow, s.Min.Y) <= 0.01f) return;
            if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Z < min.Y || s.Min.Z > max.Y) return;
            _candidates.Add(c);
        }
    }

    /// <summary>How far a circle at <paramref name="p"/> must move on the floor plane to leave a solid.</summary>
    private static Vector2 PushOut(in WorldShape s, Vector2 p, float r)
    {
        if (s.Kind == ShapeKind.Box)
        {
            Vector2 u, v;
            float hu, hv;
            if (MathF.Abs(s.AxisY.Y) > 0.99f)
            {
                u = Flat(s.AxisX);
                v = new Vector2(-u.Y, u.X);
                hu = s.Half.X;
                hv = s.Half.Z;
                if (Vector2.Dot(v, Flat(s.AxisZ)) < 0f) v = -v;
            }
            else
            {
                u = Vector2.UnitX;
                v = Vector2.UnitY;
                // A tilted box is treated as the world-aligned rectangle of its bounds.
                hu = (s.Max.X - s.Min.X) * 0.5f;
                hv = (s.Max.Z - s.Min.Z) * 0.5f;
            }
            var c = new Vector2(s.Center.X, s.Center.Z);
            var d = p - c;
            var lu = Vector2.Dot(d, u);
            var lv = Vector2.Dot(d, v);
            var qu = Math.Clamp(lu, -hu, hu);
            var qv = Math.Clamp(lv, -hv, hv);
            var du = lu - qu;
            var dv = lv - qv;
            var dist2 = du * du + dv * dv;
            if (dist2 > 1e-12f)
            {
                if (dist2 >= r * r) return Vector2.Zero;
                var dist = MathF.Sqrt(dist2);
                return (u * du + v * dv) / dist * (r - dist);
            }
            // Centre inside the box: leave through the nearest side.
            var pu = hu - MathF.Abs(lu);
            var pv = hv - MathF.Abs(lv);
            // With hu 1, lu 0.9 and r 0.5 the push is 0.6, leaving the centre at 1.5. Zero counts
            // as positive, since a sign of 0 would give no push.
            return pu < pv
                ? u * (MathF.Sign(lu == 0f ? 1f : lu) * (pu + r))
                : v * (MathF.Sign(lv == 0f ? 1f : lv) * (pv + r));
        }
        var a = new Vector2(s.P0.X, s.P0.Z);
        var b = new Vector2(s.P1.X, s.P1.Z);
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment that is a point in plan, such as an upright one, would divide by zero, so its
        // start is used.
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        var q = a + ab * t;
        var delta = p - q;
        var rr = r + s.Radius;
        var d2 = delta.LengthSquared();
        if (d2 >= rr * rr) return Vector2.Zero;
        // A centre on the segment has no direction to leave by, so +X is chosen.
        if (d2 < 1e-12f) return new Vector2(rr, 0f);
        var dd = MathF.Sqrt(d2);
        return delta / dd * (rr - dd);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        var len = f.Length();
        return len < 1e-6f ? Vector2.UnitX : f / len;
    }
}
