using System.Numerics;
using System.Runtime.CompilerServices;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable floor to a destination. <see cref="SetDestination"/> computes the path
/// at once, so <see cref="PathPending"/> is always false and <see cref="RemainingDistance"/> is the new path's
/// length right after the call. Each navigation step the agent speeds up by <see cref="Acceleration"/>, brakes
/// towards the end (with <see cref="AutoBraking"/>), follows the path's corners and stops
/// <see cref="StoppingDistance"/> short of the end — exactly on it when that is 0. Agents steer around one
/// another unless their <see cref="AvoidanceQuality"/> is None (others still steer around them). The object's
/// height is kept at the floor's.
/// </summary>
public sealed class NavAgent : Component
{
    private const float CORNER_REACHED = 0.1f;

    [SerializeField] private float _speed = 3.5f;
    [SerializeField] private float _angularSpeed = 120f;
    [SerializeField] private float _acceleration = 8f;
    [SerializeField] private float _stoppingDistance;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private AvoidanceQuality _avoidanceQuality = AvoidanceQuality.High;
    [SerializeField] private int _avoidancePriority = 50;
    [SerializeField] private bool _autoBraking = true;
    [SerializeField] private bool _updateRotation = true;

    // Room for the corners of a path through several rooms from the start: an agent's first long path does not grow it.
    private readonly List<Vector3> _corners = new(CORNER_ROOM);
    private const int CORNER_ROOM = 16;

    /// <summary>
    /// A crowd of more than this many times the neighbours kept is searched ring by ring, which stops after the nearest
    /// few, even where the look-ahead holds more cells than there are agents: looking at every agent directly would
    /// make each one's search grow with the crowd. Such a crowd is searched in the crowd's smaller cells.
    /// </summary>
    private const int CROWD_KEPT_MULTIPLE = 12;

    // The flat length of each leg between corners, leg i ending at corner i (leg 0 starts where the agent stands, so
    // it is not kept): made with each new path, the only change of the corners.
    private float[] _legs = new float[CORNER_ROOM];
    private NavigationWorld? _navigation;
    private int _cornerIndex;
    private bool _hasPath;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private Vector3 _destination;
    private Vector3 _requested;
    private int _pathVersion = -1;
    private bool _isStopped;
    private bool _needsSnap;
    private Vector3 _velocity;
    private float _currentSpeed;

    // One step's plan: where the path alone would take the agent, and where avoidance sends it.
    internal Vector2 PlannedFrom;

    /// <summary>This step's velocity along the path alone (before avoidance).</summary>
    internal Vector2 Desired => _desired;

    /// <summary>Does the agent walk this step?</summary>
    internal bool Moving => _moving;

    private Vector2 _plannedTo;
    private int _plannedIndex;
    private Vector2 _desired;
    private Vector2 _final;
    private bool _moving;
    private float _plannedRemaining;

    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }

    /// <summary>Degrees per second the object turns towards its motion when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(0f, value); }

    /// <summary>Units per second squared; 0 or less changes speed at once.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = value; }

    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0f, value); }

    /// <summary>Body radius used by avoidance.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }

    public float Height { get => _height; set => _height = MathF.Max(0f, value); }

    public AvoidanceQuality AvoidanceQuality { get => _avoidanceQuality; set => _avoidanceQuality = value; }

    /// <summary>0 most important … 99 least: of two agents steering round each other, the less important gives way more.</summary>
    public int AvoidancePriority { get => _avoidancePriority; set => _avoidancePriority = Math.Clamp(value, 0, 99); }

    public bool AutoBraking { get => _autoBraking; set => _autoBraking = value; }

    /// <summary>When on, the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get => _updateRotation; set => _updateRotation = value; }

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _currentSpeed = 0f;
            }
        }
    }

    /// <summary>The goal of the current path (moved out of obstacles, at floor height); setting it sets a destination.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Paths are computed inside <see cref="SetDestination"/>: never pending.</summary>
    public bool PathPending => false;

    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _hasPath ? _status : NavPathStatus.Invalid;

    /// <summary>Length of the rest of the path from where the agent stands; 0 without a path.</summary>
    public float RemainingDistance => !_hasPath || _corners.Count == 0 ? 0f : RemainingFrom(Transform.Position);

    /// <summary>Length of the rest of the path from <paramref name="p"/> (with a path).</summary>
    private float RemainingFrom(Vector3 p)
    {
        var next = _corners[_cornerIndex];
        var sum = 0f;
        sum += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(next.X, next.Z));
        for (var i = _cornerIndex + 1; i < _corners.Count; i++) sum += _legs[i];
        return sum;
    }

    /// <summary>The corner the agent walks to now (its position without a path).</summary>
    public Vector3 SteeringTarget => _hasPath && _corners.Count > 0 ? _corners[_cornerIndex] : Transform.Position;

    /// <summary>The path's corners after the start, its end last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>World velocity of the last step.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Is the agent taking part in navigation (active and enabled in a world)?</summary>
    public bool IsOnNavMesh => _navigation is not null;

    /// <summary>Computes a path to <paramref name="target"/> now; false when the agent is off or no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        var navigation = _navigation;
        if (navigation is null) return false;
        navigation.Flush();
        if (_hasPath && target == _requested && _pathVersion == navigation.Version) return true;
        _requested = target;
        return Repath(navigation);
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var navigation = _navigation;
        if (navigation is null) return false;
        Transform.Position = navigation.Snap(position);
        _needsSnap = false;
        ResetPath();
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _cornerIndex = 0;
        _status = NavPathStatus.Invalid;
    }

    protected override void OnEnable()
    {
        if (World is null) return;
        _navigation = NavigationWorld.Of(World);
        _navigation.Register(this);
        _destination = Transform.Position;
        _needsSnap = true;
    }

    protected override void OnDisable()
    {
        _navigation?.Unregister(this);
        _navigation = null;
        ResetPath();
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    private bool Repath(NavigationWorld navigation)
    {
        var status = navigation.BuildPath(Transform.Position, _requested, _corners, out var destination);
        if (status == NavPathStatus.Invalid)
        {
            ResetPath();
            return false;
        }
        if (_legs.Length < _corners.Count) _legs = new float[Math.Max(8, _corners.Count * 2)];
        for (var i = 1; i < _corners.Count; i++)
            _legs[i] = Vector2.Distance(new Vector2(_corners[i - 1].X, _corners[i - 1].Z), new Vector2(_corners[i].X, _corners[i].Z));
        _destination = destination;
        _status = status;
        _hasPath = true;
        _cornerIndex = 0;
        _pathVersion = navigation.Version;
        return true;
    }

    /// <summary>After the floor changed: find a new way when the path is cut (or never reached its goal).</summary>
    internal void Revalidate()
    {
        var navigation = _navigation;
        if (navigation is null || !_hasPath) return;
        if (_status == NavPathStatus.Partial)
        {
            Repath(navigation);
            return;
        }
        var from = Transform.Position;
        for (var i = _cornerIndex; i < _corners.Count; i++)
        {
            if (!navigation.Clear(from, _corners[i], _destination))
            {
                Repath(navigation);
                return;
            }
            from = _corners[i];
        }
        _pathVersion = navigation.Version;
    }

    internal void Hold()
    {
        _velocity = Vector3.Zero;
        _moving = false;
    }

    internal void PlanStep(float dt)
    {
        var navigation = _navigation!;
        if (_needsSnap)
        {
            _needsSnap = false;
            Transform.Position = navigation.Snap(Transform.Position);
        }
        var p = Transform.Position;
        PlannedFrom = new Vector2(p.X, p.Z);
        _plannedTo = PlannedFrom;
        _final = PlannedFrom;
        _plannedIndex = _cornerIndex;
        _desired = Vector2.Zero;
        _moving = false;
        if (!_hasPath || _isStopped || _corners.Count == 0)
        {
            _currentSpeed = 0f;
            return;
        }

        var remaining = RemainingFrom(p);
        _plannedRemaining = remaining;
        var left = remaining - _stoppingDistance;
        if (left <= 1e-6f)
        {
            _currentSpeed = 0f;
            return;
        }
        var s = _acceleration > 0f ? MathUtil.MoveTowards(_currentSpeed, _speed, _acceleration * dt) : _speed;
        if (_autoBraking && _acceleration > 0f) s = MathF.Min(s, MathF.Sqrt(2f * _acceleration * left));
        var travel = MathF.Min(s * dt, left);
        if (travel <= 0f)
        {
            _currentSpeed = s;
            return;
        }

        var pos = PlannedFrom;
        var idx = _cornerIndex;
        var rest = travel;
        while (rest > 0f)
        {
            var c = new Vector2(_corners[idx].X, _corners[idx].Z);
            var d = Vector2.Distance(pos, c);
            if (d <= rest)
            {
                pos = c;
                rest -= d;
                if (idx == _corners.Count - 1) break;
                idx++;
            }
            else
            {
                pos += (c - pos) / d * rest;
                rest = 0f;
            }
        }
        _plannedTo = pos;
        _final = pos;
        _plannedIndex = idx;
        _desired = (pos - PlannedFrom) / dt;
        _currentSpeed = s;
        _moving = true;
    }

    internal void Avoid(NavigationWorld navigation, float cell, int self, float dt)
    {
        if (!_moving || _avoidanceQuality == AvoidanceQuality.None) return;
        var v = _desired;
        var speed = v.Length();
        if (speed < 1e-4f) return;
        // Near the end of the path the agent walks straight in, so that it lands exactly on its goal.
        var fade = Math.Clamp((_plannedRemaining - _stoppingDistance - 0.05f) / (_radius + 0.5f), 0f, 1f);
        if (fade <= 0f) return;
        var horizon = _avoidanceQuality switch
        {
            AvoidanceQuality.Low => 0.5f,
            AvoidanceQuality.Medium => 1f,
            AvoidanceQuality.Good => 1.5f,
            _ => 2f,
        };
        var horizonSq = horizon * horizon;
        var dir = v / speed;
        var right = new Vector2(dir.Y, -dir.X);
        var range = _radius + navigation.MaxAgentRadius + speed * horizon;
        int x0 = (int)MathF.Floor((PlannedFrom.X - range) / cell), x1 = (int)MathF.Floor((PlannedFrom.X + range) / cell);
        int z0 = (int)MathF.Floor((PlannedFrom.Y - range) / cell), z1 = (int)MathF.Floor((PlannedFrom.Y + range) / cell);
        var nearest = navigation.Nearest;
        var count = FindNearest(navigation, cell, self, x0, z0, x1, z1, nearest);
        // Each neighbour's push is worked out in the order they were found and the pushes are added up in sweep order;
        // that order changes the sums' rounding only where two or more push, so only then are the pushes sorted.
        var pushes = navigation.Pushes;
        var filed = navigation.Filed;
        var pushing = 0;
        for (var k = 0; k < count; k++)
        {
            var j = nearest[k].Index;
            ref readonly var other = ref filed[j];
            var rel = other.From - PlannedFrom;
            var reach = _radius + other.Radius;
            var vr = v - other.Desired;
            var vr2 = vr.LengthSquared();
            var relSq = rel.LengthSquared();
            // Out of reach even after closing in over the whole horizon: the distance exceeds the reach plus the closing
            // speed times the horizon (since (a + b)² <= 2(a² + b²)) by 0.05 %, far more than the rounding of the tests
            // below, which would pass this one by too; the roots and the division are spared.
            if (relSq > 2.002f * (reach * reach + vr2 * horizonSq) && relSq <= float.MaxValue) continue;
            var dist = MathF.Sqrt(relSq);
            if (dist < reach)
            {
                var n = dist > 1e-4f ? rel / dist : (self < j ? right : -right);
                var share = other.Moving ? Yield(other.Priority) : 1f;
                pushes[pushing++] = new Push(PushKind.Apart, n * ((reach - dist) / dt * share), nearest[k]);
                continue;
            }
            if (vr2 < 1e-8f) continue;
            var t = Vector2.Dot(rel, vr) / vr2;
            if (t <= 0f || t > horizon) continue;
            var closest = rel - vr * t;
            var d = closest.Length();
            if (d >= reach) continue;
            var steer = d > 1e-3f ? -closest / d : right;
            pushes[pushing++] = new Push(PushKind.Aside, steer * ((1f - d / reach) * (1f - t / horizon) * 2f * Yield(other.Priority)), nearest[k]);
        }
        if (pushing == 0) return;
        if (pushing > 1) SweepOrder(pushes, pushing);
        var avoid = Vector2.Zero;
        var separate = Vector2.Zero;
        for (var k = 0; k < pushing; k++)
        {
            ref readonly var push = ref pushes[k];
            if (push.Kind == PushKind.Apart) separate -= push.Value;
            else avoid += push.Value;
        }
        if (avoid == Vector2.Zero && separate == Vector2.Zero) return;
        var nv = v + (avoid * (speed * 1.5f) + separate) * fade;
        var max = MathF.Max(_speed, speed) * 1.5f;
        if (nv.LengthSquared() > max * max) nv = Vector2.Normalize(nv) * max;
        var target = PlannedFrom + nv * dt;
        if (!navigation.WalkableXZ(target) && navigation.WalkableXZ(PlannedFrom)) return;
        _final = target;
    }

    /// <summary>
    /// The agents this one steers round: at most <see cref="NavigationWorld.AvoidanceNeighbours"/>, the nearest
    /// within the cells of its look-ahead, found ring by ring outwards from its own cell so that a crowd costs no
    /// more than its nearest few: in a crowd, ring by ring of the crowd's smaller cells, which stops sooner; where that
    /// search cannot tell which of two equally near to keep, ring by ring of the agents' grid, whose order decides.
    /// They are handed back in the order found; <see cref="SweepOrder"/> puts them in the order a plain sweep of the
    /// cells would meet them, so that where no more than that many are near, the steering is exactly that of looking
    /// at all of them.
    /// </summary>
    private int FindNearest(NavigationWorld navigation, float cell, int self, int x0, int z0, int x1, int z1, NavigationWorld.Neighbour[] nearest)
    {
        var count = 0;
        var worst = -1;
        var filed = navigation.Filed;
        var from = PlannedFrom;
        var all = navigation.Agents.Count;
        var max = nearest.Length;
        if (all - 1 <= (long)(x1 - x0 + 1) * (z1 - z0 + 1) && all <= max * CROWD_KEPT_MULTIPLE)
        {
            // Fewer agents than cells to sweep: look at each agent instead (filed as the grid would have them). While
            // no more are found than can be kept, all of them are, so their distances are only worked out (and the
            // farthest found, as keeping them one by one would have) when one more turns up.
            var measured = false;
            for (var j = 0; j < all; j++)
            {
                ref readonly var other = ref filed[j];
                if (other.GridX < x0 || other.GridX > x1 || other.GridZ < z0 || other.GridZ > z1 || j == self) continue;
                navigation.NeighbourChecks++;
                if (!measured)
                {
                    if (count < max)
                    {
                        nearest[count++] = new NavigationWorld.Neighbour(j, 0f, other.GridX, other.GridZ, j);
                        continue;
                    }
                    measured = true;
                    for (var k = 0; k < count; k++)
                    {
                        nearest[k] = nearest[k] with { DistanceSq = Vector2.DistanceSquared(filed[nearest[k].Index].From, from) };
                        if (worst < 0 || nearest[k].DistanceSq > nearest[worst].DistanceSq) worst = k;
                    }
                }
                Keep(nearest, ref count, ref worst, new NavigationWorld.Neighbour(j, Vector2.DistanceSquared(other.From, from), other.GridX, other.GridZ, j));
            }
            return count;
        }
        if (all > max * CROWD_KEPT_MULTIPLE)
        {
            var crowd = navigation.Crowd(cell);
            if (crowd.Usable && crowd.FindNearest(self, PlannedFrom, cell, x0, z0, x1, z1, nearest, ref navigation.NeighbourChecks, out count)) return count;
            count = 0;
            worst = -1;
        }
        var agents = navigation.AgentGrid;
        int cx = Math.Clamp((int)MathF.Floor(from.X / cell), x0, x1), cz = Math.Clamp((int)MathF.Floor(from.Y / cell), z0, z1);
        var rings = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        for (var r = 0; r <= rings; r++)
        {
            // Nothing in ring r is nearer than r - 1 cells: once the nearest few are all closer, the rest cannot count.
            var bound = (r - 1) * cell;
            if (count == max && r > 1 && bound * bound > nearest[worst].DistanceSq) break;
            for (var x = Math.Max(x0, cx - r); x <= Math.Min(x1, cx + r); x++)
            {
                var edge = x == cx - r || x == cx + r;
                for (var z = Math.Max(z0, cz - r); z <= Math.Min(z1, cz + r); z++)
                {
                    if (!edge && z != cz - r && z != cz + r)
                    {
                        // Inside the ring: jump to its far side.
                        if (z < cz + r) z = cz + r - 1;
                        continue;
                    }
                    for (var e = agents.First(x, z); e >= 0; e = agents.Next(e, x, z))
                    {
                        var j = agents.Items[e];
                        if (j == self) continue;
                        navigation.NeighbourChecks++;
                        Keep(nearest, ref count, ref worst, new NavigationWorld.Neighbour(j, Vector2.DistanceSquared(filed[j].From, from), x, z, e));
                    }
                }
            }
        }
        return count;
    }

    /// <summary>Keeps the nearest few found so far: a new one takes the place of the farthest kept (the first of equals).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Keep(NavigationWorld.Neighbour[] nearest, ref int count, ref int worst, in NavigationWorld.Neighbour found)
    {
        if (count < nearest.Length)
        {
            nearest[count] = found;
            if (worst < 0 || found.DistanceSq > nearest[worst].DistanceSq) worst = count;
            count++;
            return;
        }
        if (found.DistanceSq >= nearest[worst].DistanceSq) return;
        nearest[worst] = found;
        worst = 0;
        for (var k = 1; k < count; k++)
            if (nearest[k].DistanceSq > nearest[worst].DistanceSq) worst = k;
    }

    /// <summary>
    /// The pushes in the order a plain sweep of the cells meets their neighbours: cell by cell (x, then z), and within a
    /// cell the latest filed first.
    /// </summary>
    private static void SweepOrder(Push[] pushes, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = pushes[i];
            var k = i - 1;
            while (k >= 0 && item.SweepsBefore(pushes[k]))
            {
                pushes[k + 1] = pushes[k];
                k--;
            }
            pushes[k + 1] = item;
        }
    }

    /// <summary>This agent's part of the give-way between two agents: the less important one (higher priority number) gives more.</summary>
    private float Yield(int otherPriority) =>
        _avoidancePriority == otherPriority ? 0.5f : _avoidancePriority > otherPriority ? 0.75f : 0.25f;

    internal void CommitStep(NavigationWorld navigation, float dt)
    {
        if (!_moving)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var t = Transform;
        var floor = navigation.FloorHeight;
        t.Position = new Vector3(_final.X, floor, _final.Y);
        var moved = _final - PlannedFrom;
        _velocity = new Vector3(moved.X, 0f, moved.Y) / dt;

        if (Vector2.DistanceSquared(_final, _plannedTo) < 1e-6f) _cornerIndex = _plannedIndex;
        else
        {
            // Pushed off the path: pass the corners it is already at, and find a new way if a wall now stands between.
            while (_cornerIndex < _corners.Count - 1 &&
                   Vector2.Distance(_final, new Vector2(_corners[_cornerIndex].X, _corners[_cornerIndex].Z)) < MathF.Max(CORNER_REACHED, _radius * 0.5f))
                _cornerIndex++;
            if (!navigation.Clear(t.Position, _corners[_cornerIndex], _destination)) Repath(navigation);
        }

        if (_updateRotation && moved.LengthSquared() > 1e-8f)
            t.Rotation = MathUtil.RotateTowards(t.Rotation, MathUtil.YawTowards(new Vector3(moved.X, 0f, moved.Y)), _angularSpeed * dt);
    }

    internal enum PushKind : byte
    {
        Apart,
        Aside,
    }

    /// <summary>
    /// One neighbour's push on the agent being steered: apart where they touch, aside where they would meet; with where
    /// a sweep of the cells meets the neighbour (its cell, x then z, in one number that orders as the pair does, and its
    /// entry in the cell).
    /// </summary>
    internal readonly struct Push
    {
        public readonly PushKind Kind;
        public readonly int Entry;
        public readonly long Cell;
        public readonly Vector2 Value;

        public Push(PushKind kind, Vector2 value, in NavigationWorld.Neighbour neighbour)
        {
            Kind = kind;
            Value = value;
            // x in the high half, signed; z in the low half, shifted to order unsigned as it does signed.
            Cell = ((long)neighbour.CellX << 32) | (uint)(neighbour.CellZ ^ int.MinValue);
            Entry = neighbour.Entry;
        }

        /// <summary>Cell by cell (x, then z), and within a cell the latest filed first.</summary>
        public bool SweepsBefore(in Push other) => Cell != other.Cell ? Cell < other.Cell : Entry > other.Entry;
    }
}
