using System.Numerics;

namespace StationKeeper.Engine.Physics;

/// <summary>Queries of the colliders as placed now (not as of the last step).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Appends to <paramref name="results"/> every registered collider on a layer of <paramref name="layerMask"/>
    /// that touches the sphere, as placed now, in registration order; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        var probe = WorldShape.Swept(ShapeKind.Sphere, center, center, radius);
        var added = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c.GameObject.Layer, layerMask)) continue;
            if (!ShapeMath.Overlap(probe, c.ComputeShape())) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    /// <summary>The nearest collider (solid only unless asked) hit by a ray, as placed now.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ALL_LAYERS, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        var best = float.MaxValue;
        var found = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c.GameObject.Layer, layerMask)) continue;
            if (!ShapeMath.Ray(c.ComputeShape(), origin, dir, MathF.Min(maxDistance, best), out var d, out var normal)) continue;
            if (d >= best) continue;
            best = d;
            hit = new RaycastHit(c, origin + dir * d, normal, d);
            found = true;
        }
        return found;
    }
}
