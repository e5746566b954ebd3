using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// Trigger and solid colliders of one world. Each step (before the game's frame tick) it moves the
/// kinematic bodies, then finds every touching pair in which at least one collider is a trigger and
/// whose layers collide, and tells both sides: enter once, stay on each later step, exit once when the
/// touch ends or a collider leaves physics (disabled, deactivated, destroyed — told on the next step).
/// Candidates come from a uniform grid on the floor plane, so the cost follows the number of colliders;
/// callbacks go out in registration order (exits, then enters, then stays). Nothing is allocated per
/// step once the buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld : IWorldModule
{
    public const int ORDER = -100;
    public const int ALL_LAYERS = -1;
    public const int LAYER_COUNT = 32;

    /// <summary>A collider spanning more cells than this is tested against all others instead of being gridded.</summary>
    private const int LARGE_CELLS = 256;
    private const int RESOLVE_ITERATIONS = 4;
    private const int MAX_SUBSTEPS = 32;

    private const byte EVENT_ENTER = 0;
    private const byte EVENT_STAY = 1;
    private const byte EVENT_EXIT = 2;

    private readonly List<Collider> _colliders = new();
    private readonly List<KinematicBody> _bodies = new();
    private readonly List<int> _large = new();
    private readonly List<Collider> _candidates = new();
    private readonly uint[] _layerMasks = new uint[LAYER_COUNT];
    private readonly SpatialGrid _grid = new();
    private float _cellSize;
    private float _inverseCell;
    private int _nextId = 1;
    private int _bodyVersion;
    private int _queryStamp;

    private PairKey[] _curKeys = new PairKey[64];
    private PairRef[] _curRefs = new PairRef[64];
    private int _curCount;
    private PairKey[] _prevKeys = new PairKey[64];
    private PairRef[] _prevRefs = new PairRef[64];
    private int _prevCount;
    private TriggerEvent[] _events = new TriggerEvent[64];
    private int _eventCount;

    public PhysicsWorld(float cellSize = 2f)
    {
        CellSize = cellSize;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public int Order => ORDER;

    /// <summary>Side of the grid's square cells in world units; roughly the size of a typical collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The cell size must be positive.");
            _cellSize = value;
            _inverseCell = 1f / value;
        }
    }

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<KinematicBody> Bodies => _bodies;

    /// <summary>Pairs touching after the last step.</summary>
    public int TouchingPairCount => _prevCount;

    /// <summary>Shape tests done in the last step (grows with colliders, not with their square).</summary>
    public int LastPairTests { get; private set; }

    /// <summary>Raised when a collider joins physics (enabled in a live world) or leaves it.</summary>
    public event Action<Collider>? OnColliderAdded;
    public event Action<Collider>? OnColliderRemoved;

    /// <summary>The world's physics, installed with default settings when it has none yet.</summary>
    public static PhysicsWorld For(World world) => world.GetService<PhysicsWorld>() ?? Install(world);

    /// <summary>Creates the world's physics and registers it as a module and a service.</summary>
    public static PhysicsWorld Install(World world, float cellSize = 2f)
    {
        var physics = world.GetOrAddModule(() => new PhysicsWorld(cellSize), out var created);
        if (!created) physics.CellSize = cellSize;
        return physics;
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    private bool LayersCollide(int a, int b) => (uint)a < LAYER_COUNT && (uint)b < LAYER_COUNT && (_layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LAYER_COUNT) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }

    private static bool InMask(int layer, int mask) => (uint)layer < LAYER_COUNT && (mask & (1 << layer)) != 0;

    internal void Register(Collider collider)
    {
        collider.Id = _nextId++;
        collider.BodyVersion = -1;
        _colliders.Add(collider);
        OnColliderAdded?.Invoke(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (_colliders.Remove(collider)) OnColliderRemoved?.Invoke(collider);
    }

    internal void RegisterBody(KinematicBody body)
    {
        body.Id = _nextId++;
        _bodies.Add(body);
        _bodyVersion++;
    }

    internal void UnregisterBody(KinematicBody body)
    {
        if (_bodies.Remove(body)) _bodyVersion++;
    }

    public void Step(World world) => Simulate(world.Time.DeltaTime);

    /// <summary>One physics step of <paramref name="deltaTime"/> seconds: move bodies, then report touches.</summary>
    public void Simulate(float deltaTime)
    {
        var cols = _colliders;
        var n = cols.Count;
        _large.Clear();

        var expected = 0;
        for (var i = 0; i < n; i++)
        {
            var c = cols[i];
            if (c.BodyVersion != _bodyVersion || !ReferenceEquals(c.BodyParent, c.Transform.Parent))
            {
                // Bodies came or went, or the collider was moved under another object (an item picked up).
                c.BodyParent = c.Transform.Parent;
                var body = c.GetComponentInParent<KinematicBody>();
                c.Body = body is not null && body.IsActiveAndEnabled ? body : null;
                c.BodyVersion = _bodyVersion;
            }
            c.UpdateShape();
            expected += ComputeCells(c);
        }

        _grid.Clear(expected);
        for (var i = 0; i < n; i++)
            if (cols[i].Body is null) Insert(cols[i], i);

        for (var b = 0; b < _bodies.Count; b++) MoveBody(_bodies[b], deltaTime);

        for (var i = 0; i < n; i++)
        {
            var c = cols[i];
            if (c.Body is null) continue;
            c.UpdateShape();
            ComputeCells(c);
            Insert(c, i);
        }

        FindPairs();
        CompareWithPrevious();
        Dispatch();
    }

    private int ComputeCells(Collider c)
    {
        ref var s = ref c.Shape;
        c.CellX0 = CellOf(s.Min.X);
        c.CellZ0 = CellOf(s.Min.Z);
        c.CellX1 = CellOf(s.Max.X);
        c.CellZ1 = CellOf(s.Max.Z);
        var cells = (long)(c.CellX1 - c.CellX0 + 1) * (c.CellZ1 - c.CellZ0 + 1);
        c.Large = cells > LARGE_CELLS;
        return c.Large ? 0 : (int)cells;
    }

    private int CellOf(float v)
    {
        var f = MathF.Floor(v * _inverseCell);
        return f > int.MaxValue / 2 ? int.MaxValue / 2 : f < int.MinValue / 2 ? int.MinValue / 2 : (int)f;
    }

    private void Insert(Collider c, int index)
    {
        if (c.Large)
        {
            _large.Add(index);
            return;
        }
        for (var x = c.CellX0; x <= c.CellX1; x++)
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
            _grid.Insert(x, z, index);
    }

    // ---- touching pairs ----

    private void FindPairs()
    {
        var cols = _colliders;
        var n = cols.Count;
        _curCount = 0;
        LastPairTests = 0;
        for (var i = 0; i < n; i++)
        {
            var a = cols[i];
            if (!a.IsTrigger || a.Large) continue;
            for (var x = a.CellX0; x <= a.CellX1; x++)
            for (var z = a.CellZ0; z <= a.CellZ1; z++)
            {
                for (var e = _grid.First(x, z); e >= 0; e = _grid.Next(e, x, z))
                {
                    var j = _grid.Items[e];
                    if (j == i) continue;
                    var b = cols[j];
                    if (b.IsTrigger && j < i) continue;
                    // A pair sharing several cells is tested in one of them only: the cell of its overlap's low corner.
                    if (Math.Max(a.CellX0, b.CellX0) != x || Math.Max(a.CellZ0, b.CellZ0) != z) continue;
                    TestPair(a, b);
                }
            }
        }
        for (var l = 0; l < _large.Count; l++)
        {
            var li = _large[l];
            var a = cols[li];
            for (var j = 0; j < n; j++)
            {
                if (j == li) continue;
                var b = cols[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (b.Large && j < li) continue;
                TestPair(a, b);
            }
        }
    }

    private void TestPair(Collider a, Collider b)
    {
        if (ReferenceEquals(a.GameObject, b.GameObject)) return;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return;
        LastPairTests++;
        if (!ShapeMath.Overlap(a.Shape, b.Shape)) return;
        if (_curCount == _curKeys.Length)
        {
            Array.Resize(ref _curKeys, _curCount * 2);
            Array.Resize(ref _curRefs, _curCount * 2);
        }
        _curKeys[_curCount] = new PairKey(a.Id, b.Id);
        _curRefs[_curCount] = a.Id < b.Id ? new PairRef(a, b) : new PairRef(b, a);
        _curCount++;
    }

    private void CompareWithPrevious()
    {
        Array.Sort(_curKeys, _curRefs, 0, _curCount);
        _eventCount = 0;
        int i = 0, j = 0;
        while (i < _prevCount || j < _curCount)
        {
            var cmp = i >= _prevCount ? 1 : j >= _curCount ? -1 : _prevKeys[i].CompareTo(_curKeys[j]);
            if (cmp < 0) AddEvent(EVENT_EXIT, _prevRefs[i++]);
            else if (cmp > 0) AddEvent(EVENT_ENTER, _curRefs[j++]);
            else
            {
                AddEvent(EVENT_STAY, _curRefs[j]);
                i++;
                j++;
            }
        }
        Array.Clear(_prevRefs, 0, _prevCount);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        (_prevRefs, _curRefs) = (_curRefs, _prevRefs);
        _prevCount = _curCount;
        _curCount = 0;
    }

    private void AddEvent(byte kind, PairRef pair)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _eventCount * 2);
        _events[_eventCount++] = new TriggerEvent(kind, pair.A, pair.B);
    }

    private void Dispatch()
    {
        var count = _eventCount;
        for (var pass = 0; pass < 3; pass++)
        {
            var kind = pass == 0 ? EVENT_EXIT : pass == 1 ? EVENT_ENTER : EVENT_STAY;
            for (var i = 0; i < count; i++)
            {
                var ev = _events[i];
                if (ev.Kind != kind) continue;
                if (kind == EVENT_STAY && (!ev.A.IsRegistered || !ev.B.IsRegistered)) continue;
                Notify(ev.A, ev.B, kind);
                Notify(ev.B, ev.A, kind);
            }
        }
        Array.Clear(_events, 0, count);
        _eventCount = 0;
    }

    private static void Notify(Collider self, Collider other, byte kind)
    {
        var go = self.GameObject;
        NotifyObject(go, other, kind);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) NotifyObject(body.GameObject, other, kind);
    }

    private static void NotifyObject(GameObject go, Collider other, byte kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            // One listener's failure must not keep the others (or the rest of the step) from hearing of the touch.
            try
            {
                switch (kind)
                {
                    case EVENT_ENTER when c is ITriggerEnter enter:
                        enter.OnTriggerEnter(other);
                        break;
                    case EVENT_STAY when c is ITriggerStay stay:
                        stay.OnTriggerStay(other);
                        break;
                    case EVENT_EXIT when c is ITriggerExit exit:
                        exit.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }

    // ---- kinematic bodies ----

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

        var shape = hull.ComputeShape();
        var r = shape.Radius;
        var offset = shape.Center - start;
        var yLow = shape.Min.Y - start.Y + disp.Y;
        var yHigh = shape.Max.Y - start.Y + disp.Y;
        var from = new Vector2(shape.Center.X, shape.Center.Z);
        var move = new Vector2(disp.X, disp.Z);
        var to = from + move;

        GatherSolids(hull, Vector2.Min(from, to) - new Vector2(r), Vector2.Max(from, to) + new Vector2(r), start.Y + yLow, start.Y + yHigh);

        var steps = (int)MathF.Ceiling(move.Length() / MathF.Max(r * 0.5f, 1e-3f));
        steps = Math.Clamp(steps, 1, MAX_SUBSTEPS);
        var p = from;
        var stepMove = move / steps;
        for (var s = 0; s < steps; s++)
        {
            p += stepMove;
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
        body.LastMoveVelocity = (end - start) / dt;
    }

    private void GatherSolids(Collider hull, Vector2 min, Vector2 max, float yLow, float yHigh)
    {
        _candidates.Clear();
        _queryStamp++;
        var layer = hull.GameObject.Layer;
        var cols = _colliders;
        int x0 = CellOf(min.X), z0 = CellOf(min.Y), x1 = CellOf(max.X), z1 = CellOf(max.Y);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= LARGE_CELLS)
        {
            for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            for (var e = _grid.First(x, z); e >= 0; e = _grid.Next(e, x, z))
                Consider(cols[_grid.Items[e]]);
        }
        else
        {
            for (var i = 0; i < cols.Count; i++)
                if (cols[i].Body is null && !cols[i].Large) Consider(cols[i]);
        }
        for (var l = 0; l < _large.Count; l++) Consider(cols[_large[l]]);

        void Consider(Collider c)
        {
            if (c.QueryStamp == _queryStamp) return;
            c.QueryStamp = _queryStamp;
            if (c.IsTrigger || c.Body is not null) return;
            if (!LayersCollide(layer, c.GameObject.Layer)) return;
            ref var s = ref c.Shape;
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
            return pu < pv
                ? u * (MathF.Sign(lu == 0f ? 1f : lu) * (pu + r))
                : v * (MathF.Sign(lv == 0f ? 1f : lv) * (pv + r));
        }
        var a = new Vector2(s.P0.X, s.P0.Z);
        var b = new Vector2(s.P1.X, s.P1.Z);
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        var q = a + ab * t;
        var delta = p - q;
        var rr = r + s.Radius;
        var d2 = delta.LengthSquared();
        if (d2 >= rr * rr) return Vector2.Zero;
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

    // ---- queries ----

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

    private readonly record struct PairRef(Collider A, Collider B);

    private readonly record struct TriggerEvent(byte Kind, Collider A, Collider B);
}
