using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// The walkable floor of one world and its agents. The floor is a grid of square cells on the floor plane;
/// static solid colliders (no kinematic body or agent above them, no <see cref="NavWalkable"/>, reaching into
/// the agents' height band) and <see cref="NavObstacle"/>s block the cells within <see cref="Clearance"/> of
/// them. Colliders and obstacles that appear or vanish at run time re-cut only their own region, and agents
/// whose path runs through a newly blocked cell find a new way. Without <see cref="Build"/> the grid covers
/// every static solid (the floor included) and grows when the level does.
/// Runs after the game's frame tick (order <see cref="ORDER"/>), like agents that move once the game has set
/// their destinations; paths are computed at once, inside <see cref="NavAgent.SetDestination"/>.
/// </summary>
public sealed class NavigationWorld : IWorldModule
{
    public const int ORDER = 100;
    private const float AUTO_MARGIN = 1f;
    private const float MAX_SAMPLE_DISTANCE = 1000f;
    private const int MAX_CELLS = 4_000_000;
    private const float FLOOR_TOLERANCE = 0.05f;
    private const int BULK_CHANGES = 64;
    private const int DEFAULT_NEIGHBOURS = 8;

    /// <summary>The crowd's cells for the nearest-few search, as a share of the agents' grid's side (which is two agents across).</summary>
    private const float CROWD_CELL_SHARE = 0.5f;

    /// <summary>Half a square's diagonal over its side, rounded up with room to spare for rounding in the distances.</summary>
    private const float HALF_DIAGONAL = 0.72f;

    private readonly PhysicsWorld _physics;
    private readonly NavGrid _grid = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<Blocker> _blockers = new();
    private readonly Dictionary<Component, Blocker> _byComponent = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, bool Add)> _pending = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _points = new();
    private readonly SpatialGrid _agentGrid = new();
    private readonly CrowdGrid _crowd = new();
    private readonly List<Vector3> _scratch = new();
    private FiledAgent[] _filed = Array.Empty<FiledAgent>();
    private bool _agentsGridded;
    private bool _crowdSorted;

    private bool _explicitBounds;
    private bool _gridDirty = true;
    private Vector2 _staticMin = new(float.MaxValue);
    private Vector2 _staticMax = new(float.MinValue);
    private Vector2 _gridMin;
    private Vector2 _gridMax;
    private float _cellSize;
    private int _validatedVersion;
    private float _maxAgentRadius;
    private float _clearance = 0.3f;
    private float _agentHeight = 1.6f;
    private float _floorHeight;
    private int _blockingLayers = PhysicsWorld.ALL_LAYERS;
    private int _floorCount;

    public NavigationWorld(PhysicsWorld physics, float cellSize = 0.25f)
    {
        _physics = physics;
        CellSize = cellSize;
        physics.OnColliderAdded += c => Enqueue(c, true);
        physics.OnColliderRemoved += c => Enqueue(c, false);
        for (var i = 0; i < physics.Colliders.Count; i++) Enqueue(physics.Colliders[i], true);
    }

    public int Order => ORDER;

    /// <summary>Side of a floor cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The cell size must be positive.");
            _cellSize = value;
            _gridDirty = true;
        }
    }

    /// <summary>How far cell centres must stay from an obstacle to be walkable (the agents' body radius on the floor).</summary>
    public float Clearance
    {
        get => _clearance;
        set
        {
            _clearance = MathF.Max(0f, value);
            _gridDirty = true;
        }
    }

    /// <summary>Only solids reaching between the floor and this height above it block the floor.</summary>
    public float AgentHeight
    {
        get => _agentHeight;
        set
        {
            _agentHeight = value;
            Reclassify();
        }
    }

    /// <summary>Height of the walkable floor; agents walk at it.</summary>
    public float FloorHeight
    {
        get => _floorHeight;
        set
        {
            _floorHeight = value;
            Reclassify();
        }
    }

    /// <summary>Layers whose solid colliders block the floor.</summary>
    public int BlockingLayers
    {
        get => _blockingLayers;
        set
        {
            _blockingLayers = value;
            Reclassify();
        }
    }

    /// <summary>Counts every change of the walkable floor.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Cells expanded by the last path search.</summary>
    public int LastSearchExpanded => _grid.LastExpanded;

    /// <summary>
    /// The world's navigation (and its physics, if missing), created and registered as a module and a service
    /// when it has none yet; a <paramref name="cellSize"/> given sets the floor grid's cell of the one there.
    /// </summary>
    public static NavigationWorld Of(World world, float? cellSize = null)
    {
        // Looked up first: the creating closure is only made (and allocated) when there is none yet.
        if (world.GetService<NavigationWorld>() is not { } navigation) return Create(world, cellSize ?? 0.25f);
        if (cellSize is { } size) navigation.CellSize = size;
        return navigation;
    }

    private static NavigationWorld Create(World world, float cellSize) =>
        world.GetOrAddModule(() => new NavigationWorld(PhysicsWorld.Of(world), cellSize), out _);

    /// <summary>
    /// Fixes the floor to the rectangle between min and max on the floor plane (their heights are not used:
    /// see <see cref="FloorHeight"/>) and cuts every obstacle into it.
    /// </summary>
    public void Build(Vector3 min, Vector3 max)
    {
        _explicitBounds = true;
        _gridMin = new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Z, max.Z));
        _gridMax = new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Z, max.Z));
        _gridDirty = true;
        EnsureGrid();
    }

    /// <summary>Re-cuts the floor between min and max from the obstacles now in place (after moving static solids).</summary>
    public void Recarve(Vector3 min, Vector3 max)
    {
        Flush();
        EnsureGrid();
        for (var i = 0; i < _blockers.Count; i++)
            if (_blockers[i].Source is Collider c && c.IsRegistered) _blockers[i].Footprint = NavFootprint.From(c.ComputeShape());
        RecarveRegion(new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Z, max.Z)), new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Z, max.Z)));
    }

    // ---- floor queries ----

    /// <summary>Is the point on the walkable floor?</summary>
    public bool IsWalkable(Vector3 point)
    {
        Flush();
        EnsureGrid();
        return _grid.Walkable(new Vector2(point.X, point.Z));
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within maxDistance, at floor height.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        Flush();
        EnsureGrid();
        var p = new Vector2(point.X, point.Z);
        var cell = _grid.NearestWalkable(p, maxDistance);
        if (cell < 0)
        {
            hit = point;
            return false;
        }
        var q = _grid.IndexOf(p) == cell ? p : _grid.ClosestPointInCell(cell, p);
        hit = new Vector3(q.X, FloorHeight, q.Y);
        return true;
    }

    /// <summary>Corners of the path from <paramref name="from"/> to <paramref name="to"/> (the start excluded, the end included).</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => BuildPath(from, to, corners, out _);

    // ---- agents ----

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    internal void AddObstacle(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        Enqueue(obstacle, true);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        _obstacles.Remove(obstacle);
        Enqueue(obstacle, false);
    }

    private void Enqueue(Component source, bool add) => _pending.Add((source, add));

    /// <summary>Sorts every collider and obstacle again (after a change of the rules that select blockers).</summary>
    private void Reclassify()
    {
        _blockers.Clear();
        _byComponent.Clear();
        _pending.Clear();
        _floorCount = 0;
        for (var i = 0; i < _physics.Colliders.Count; i++) Enqueue(_physics.Colliders[i], true);
        for (var i = 0; i < _obstacles.Count; i++) Enqueue(_obstacles[i], true);
        _gridDirty = true;
    }

    /// <summary>Where an agent put at <paramref name="position"/> stands: at floor height, moved out of any obstacle it is inside.</summary>
    internal Vector3 Snap(Vector3 position)
    {
        Flush();
        EnsureGrid();
        var p = new Vector2(position.X, position.Z);
        if (_grid.HasGround(p) && !InsideObstacle(p)) return new Vector3(p.X, FloorHeight, p.Y);
        return SamplePosition(position, MAX_SAMPLE_DISTANCE, out var hit) ? hit : new Vector3(position.X, FloorHeight, position.Z);
    }

    /// <summary>Builds the path; <paramref name="destination"/> is the goal after moving it out of obstacles.</summary>
    internal NavPathStatus BuildPath(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 destination)
    {
        Flush();
        EnsureGrid();
        corners.Clear();
        destination = new Vector3(to.X, FloorHeight, to.Z);
        if (_grid.Count == 0) return NavPathStatus.Invalid;

        var goal = new Vector2(to.X, to.Z);
        if (!_grid.HasGround(goal) || InsideObstacle(goal))
        {
            var near = _grid.NearestWalkable(goal, MAX_SAMPLE_DISTANCE);
            if (near < 0) return NavPathStatus.Invalid;
            goal = _grid.ClosestPointInCell(near, goal);
        }
        destination = new Vector3(goal.X, FloorHeight, goal.Y);

        var start = new Vector2(from.X, from.Z);
        var startCell = _grid.IndexOf(start);
        var skipStart = -1;
        if (startCell < 0 || _grid.Blocked[startCell] != 0)
        {
            skipStart = startCell;
            startCell = _grid.NearestWalkable(start, MAX_SAMPLE_DISTANCE);
            if (startCell < 0) return NavPathStatus.Invalid;
        }
        var goalCell = _grid.IndexOf(goal);
        var skipGoal = -1;
        if (_grid.Blocked[goalCell] != 0)
        {
            // A goal beside furniture, outside it but within the clearance: walk the last bit straight.
            skipGoal = goalCell;
            goalCell = _grid.NearestWalkable(goal, MAX_SAMPLE_DISTANCE);
        }

        if (_grid.LineOfSight(start, goal, skipStart, skipGoal))
        {
            // Nothing stands between: one straight leg, no search needed.
            corners.Add(destination);
            return NavPathStatus.Complete;
        }

        var status = _grid.FindPath(startCell, goalCell, _cells);
        if (status == NavPathStatus.Invalid) return status;

        _points.Clear();
        _points.Add(start);
        for (var i = 0; i < _cells.Count; i++) _points.Add(_grid.CenterOf(_cells[i]));
        var end = status == NavPathStatus.Complete ? goal : _grid.CenterOf(_cells[^1]);
        _points.Add(end);

        // Pull the string: keep a point only where the straight way past it is blocked.
        var anchor = start;
        for (var k = 1; k < _points.Count; k++)
        {
            if (_grid.LineOfSight(anchor, _points[k], skipStart, skipGoal)) continue;
            anchor = _points[k - 1];
            corners.Add(new Vector3(anchor.X, FloorHeight, anchor.Y));
        }
        if (corners.Count == 0 || Vector2.DistanceSquared(new Vector2(corners[^1].X, corners[^1].Z), end) > 1e-10f)
            corners.Add(new Vector3(end.X, FloorHeight, end.Y));
        return status;
    }

    /// <summary>Can an agent walk straight from a to b over the floor as it is now?</summary>
    internal bool Clear(Vector3 a, Vector3 b, Vector3 destination)
    {
        var pa = new Vector2(a.X, a.Z);
        var pb = new Vector2(b.X, b.Z);
        var ca = _grid.IndexOf(pa);
        var cd = _grid.IndexOf(new Vector2(destination.X, destination.Z));
        return _grid.LineOfSight(pa, pb, ca, cd);
    }

    internal bool WalkableXZ(Vector2 p) => _grid.Walkable(p);

    /// <summary>Is p inside the footprint of an obstacle (not merely within its clearance)?</summary>
    private bool InsideObstacle(Vector2 p)
    {
        // A point inside a footprint lies within half a cell's diagonal of its cell's centre, so while the
        // clearance is wider than that, an obstacle holding it would have blocked its cell: a cell left free
        // holds no obstacle (the footprints are the ones carved, and every change of them re-cuts the floor).
        var cell = _grid.IndexOf(p);
        if (cell >= 0 && (_grid.Blocked[cell] & NavGrid.OBSTACLE) == 0 && Clearance > _grid.CellSize * HALF_DIAGONAL) return false;
        for (var i = 0; i < _blockers.Count; i++)
        {
            if (_blockers[i].IsFloor) continue;
            ref readonly var f = ref _blockers[i].Footprint;
            if (p.X < f.Min.X || p.X > f.Max.X || p.Y < f.Min.Y || p.Y > f.Max.Y) continue;
            if (f.Distance(p) <= 0f) return true;
        }
        return false;
    }

    // ---- floor upkeep ----

    /// <summary>Takes in the colliders and obstacles that came or went since the last look.</summary>
    internal void Flush()
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!_byComponent.TryGetValue(o, out var b)) continue;
            var shape = o.ComputeShape();
            if (shape.Center == b.ShapeCenter && shape.AxisX == b.ShapeAxis) continue;
            Enqueue(o, false);
            Enqueue(o, true);
        }
        if (_pending.Count == 0) return;
        // A level coming or going changes many pieces at once: sort them all, then cut the floor once.
        var bulk = _pending.Count > BULK_CHANGES && !_gridDirty;
        if (bulk) _gridDirty = true;
        for (var i = 0; i < _pending.Count; i++)
        {
            var (source, add) = _pending[i];
            if (add) TryAdd(source);
            else TryRemove(source);
        }
        _pending.Clear();
    }

    private void TryAdd(Component source)
    {
        if (_byComponent.ContainsKey(source)) return;
        WorldShape shape;
        var floor = false;
        if (source is Collider c)
        {
            if (!c.IsRegistered || c.IsTrigger) return;
            if (c.GetComponentInParent<KinematicBody>() is not null || c.GetComponentInParent<NavAgent>() is not null) return;
            shape = c.ComputeShape();
            GrowStatic(shape);
            // A solid whose top is level with the floor is floor: agents walk where floor pieces lie.
            floor = shape.Max.Y >= FloorHeight - FLOOR_TOLERANCE && shape.Max.Y <= FloorHeight + FLOOR_TOLERANCE;
            if (!floor)
            {
                if (c.GetComponentInParent<NavWalkable>() is not null) return;
                var layer = c.GameObject.Layer;
                if ((uint)layer >= PhysicsWorld.LAYER_COUNT || (BlockingLayers & (1 << layer)) == 0) return;
            }
        }
        else if (source is NavObstacle o)
        {
            if (!o.IsActiveAndEnabled) return;
            shape = o.ComputeShape();
            GrowStatic(shape);
        }
        else return;

        if (!floor && (shape.Max.Y <= FloorHeight + FLOOR_TOLERANCE || shape.Min.Y >= FloorHeight + AgentHeight)) return;
        var blocker = new Blocker(source, NavFootprint.From(shape), shape.Center, shape.AxisX, floor);
        _blockers.Add(blocker);
        _byComponent[source] = blocker;
        Version++;
        if (floor && ++_floorCount == 1) _gridDirty = true; // the first floor piece: the rest of the grid loses its ground
        if (_gridDirty) return;
        Apply(blocker, 0, 0, _grid.Width - 1, _grid.Depth - 1);
    }

    private void TryRemove(Component source)
    {
        if (!_byComponent.Remove(source, out var blocker)) return;
        _blockers.Remove(blocker);
        Version++;
        if (blocker.IsFloor && --_floorCount == 0) _gridDirty = true;
        if (!_gridDirty) RecarveRegion(blocker.Footprint.Min, blocker.Footprint.Max);
    }

    /// <summary>Cuts an obstacle, or lays a floor piece, into the cells of the rectangle it reaches.</summary>
    private void Apply(Blocker blocker, int rx0, int rz0, int rx1, int rz1)
    {
        ref readonly var f = ref blocker.Footprint;
        var grow = new Vector2(blocker.IsFloor ? _grid.CellSize : Clearance + _grid.CellSize);
        if (!_grid.Region(f.Min - grow, f.Max + grow, out var x0, out var z0, out var x1, out var z1)) return;
        x0 = Math.Max(x0, rx0);
        z0 = Math.Max(z0, rz0);
        x1 = Math.Min(x1, rx1);
        z1 = Math.Min(z1, rz1);
        if (x0 > x1 || z0 > z1) return;
        if (blocker.IsFloor) _grid.Cover(f, x0, z0, x1, z1);
        else _grid.Carve(f, Clearance, x0, z0, x1, z1);
    }

    private byte EmptyCell => _floorCount > 0 ? NavGrid.NO_GROUND : (byte)0;

    private void GrowStatic(in WorldShape s)
    {
        var min = new Vector2(s.Min.X, s.Min.Z);
        var max = new Vector2(s.Max.X, s.Max.Z);
        _staticMin = Vector2.Min(_staticMin, min);
        _staticMax = Vector2.Max(_staticMax, max);
        if (!_explicitBounds && !_gridDirty && (min.X < _gridMin.X || min.Y < _gridMin.Y || max.X > _gridMax.X || max.Y > _gridMax.Y))
            _gridDirty = true;
    }

    private void RecarveRegion(Vector2 min, Vector2 max)
    {
        var grow = new Vector2(Clearance + _grid.CellSize);
        if (!_grid.Region(min - grow, max + grow, out var x0, out var z0, out var x1, out var z1)) return;
        _grid.ClearRegion(x0, z0, x1, z1, EmptyCell);
        var rMin = new Vector2(_grid.OriginX + x0 * _grid.CellSize, _grid.OriginZ + z0 * _grid.CellSize) - grow;
        var rMax = new Vector2(_grid.OriginX + (x1 + 1) * _grid.CellSize, _grid.OriginZ + (z1 + 1) * _grid.CellSize) + grow;
        for (var i = 0; i < _blockers.Count; i++)
        {
            ref readonly var f = ref _blockers[i].Footprint;
            if (f.Max.X < rMin.X || f.Min.X > rMax.X || f.Max.Y < rMin.Y || f.Min.Y > rMax.Y) continue;
            Apply(_blockers[i], x0, z0, x1, z1);
        }
        Version++;
    }

    private void EnsureGrid()
    {
        if (!_gridDirty) return;
        _gridDirty = false;
        if (!_explicitBounds)
        {
            if (_staticMin.X > _staticMax.X)
            {
                _staticMin = new Vector2(-50f);
                _staticMax = new Vector2(50f);
            }
            _gridMin = _staticMin - new Vector2(AUTO_MARGIN);
            _gridMax = _staticMax + new Vector2(AUTO_MARGIN);
        }
        var size = _gridMax - _gridMin;
        var cell = _cellSize;
        while ((double)(size.X / cell) * (size.Y / cell) > MAX_CELLS) cell *= 2f;
        _grid.Resize(_gridMin, _gridMax, cell);
        _grid.ReserveOpenList();
        // Room for a path twice across the floor, side to side and back, made with the floor: a longer search than
        // any before does not grow the path lists mid-play (a still longer one may).
        var pathRoom = 2 * (_grid.Width + _grid.Depth);
        _cells.EnsureCapacity(pathRoom);
        _points.EnsureCapacity(pathRoom + 2);
        _grid.ClearRegion(0, 0, _grid.Width - 1, _grid.Depth - 1, EmptyCell);
        for (var i = 0; i < _blockers.Count; i++) Apply(_blockers[i], 0, 0, _grid.Width - 1, _grid.Depth - 1);
        Version++;
    }

    // ---- stepping ----

    public void Step(World world) => Simulate(world.Time.DeltaTime);

    /// <summary>Moves every enabled agent along its path for <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        Flush();
        EnsureGrid();
        if (_validatedVersion != Version)
        {
            _validatedVersion = Version;
            for (var i = 0; i < _agents.Count; i++) _agents[i].Revalidate();
        }
        if (deltaTime <= 0f)
        {
            for (var i = 0; i < _agents.Count; i++) _agents[i].Hold();
            return;
        }

        _maxAgentRadius = 0f;
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].PlanStep(deltaTime);
            _maxAgentRadius = MathF.Max(_maxAgentRadius, _agents[i].Radius);
        }

        var cell = MathF.Max(1f, _maxAgentRadius * 4f);
        if (_filed.Length < _agents.Count) _filed = new FiledAgent[Math.Max(16, _agents.Count * 2)];
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            var p = agent.PlannedFrom;
            ref var filed = ref _filed[i];
            filed.From = p;
            filed.GridX = (int)MathF.Floor(p.X / cell);
            filed.GridZ = (int)MathF.Floor(p.Y / cell);
            filed.Desired = agent.Desired;
            filed.Radius = agent.Radius;
            filed.Moving = agent.Moving;
            filed.Priority = agent.AvoidancePriority;
        }
        _agentsGridded = false;
        _crowdSorted = false;

        NeighbourChecks = 0;
        for (var i = 0; i < _agents.Count; i++) _agents[i].Avoid(this, cell, i, deltaTime);
        for (var i = 0; i < _agents.Count; i++) _agents[i].CommitStep(this, deltaTime);
    }

    /// <summary>
    /// The agents filed by their cells of this step, for a neighbour search that sweeps cells: filed (in agent
    /// order, as the sweep's order needs) only when the first such search of the step asks, since with few agents
    /// each one is looked at directly instead.
    /// </summary>
    internal SpatialGrid AgentGrid
    {
        get
        {
            if (_agentsGridded) return _agentGrid;
            _agentGrid.Clear(_agents.Count);
            for (var i = 0; i < _agents.Count; i++) _agentGrid.Insert(_filed[i].GridX, _filed[i].GridZ, i);
            _agentsGridded = true;
            return _agentGrid;
        }
    }

    /// <summary>
    /// The agents sorted into cells half the side of the agents' grid's, for the nearest-few search in a crowd: sorted
    /// only when the first such search of the step asks (only a crowd of many more agents than are kept has one).
    /// </summary>
    internal CrowdGrid Crowd(float cell)
    {
        if (_crowdSorted) return _crowd;
        _crowd.Fill(_filed, _agents.Count, cell * CROWD_CELL_SHARE);
        _crowdSorted = true;
        return _crowd;
    }

    /// <summary>
    /// Where each agent (by index) starts this step, the cell of the agents' grid it is filed in, and what its neighbours
    /// steer by (its step along the path, body radius, whether it walks, its priority); side by side, so a neighbour
    /// search and the pushes walk one array.
    /// </summary>
    internal FiledAgent[] Filed => _filed;

    internal struct FiledAgent
    {
        public Vector2 From;
        public int GridX;
        public int GridZ;
        public Vector2 Desired;
        public float Radius;
        public int Priority;
        public bool Moving;
    }

    /// <summary>How many of the nearest other agents each agent steers round (its work stays bounded in a crowd).</summary>
    public int AvoidanceNeighbours
    {
        get => Nearest.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "An agent steers round at least one neighbour.");
            if (value == Nearest.Length) return;
            Nearest = new Neighbour[value];
            Pushes = new NavAgent.Push[value];
        }
    }

    /// <summary>Other agents looked at by avoidance in the last step (grows with the agents, not with how tightly they crowd).</summary>
    public int LastNeighbourChecks => NeighbourChecks;

    internal int NeighbourChecks;

    /// <summary>Scratch for the agent being steered: the pushes of those of its nearest neighbours that push.</summary>
    internal NavAgent.Push[] Pushes { get; private set; } = new NavAgent.Push[DEFAULT_NEIGHBOURS];

    /// <summary>Scratch for the agent being steered: its nearest neighbours.</summary>
    internal Neighbour[] Nearest { get; private set; } = new Neighbour[DEFAULT_NEIGHBOURS];

    /// <summary>A neighbour found in the agents' grid: its index, squared distance and where the sweep met it.</summary>
    internal readonly record struct Neighbour(int Index, float DistanceSq, int CellX, int CellZ, int Entry);

    internal List<Vector3> Scratch => _scratch;

    internal float MaxAgentRadius => _maxAgentRadius;

    private sealed class Blocker
    {
        public Blocker(Component source, NavFootprint footprint, Vector3 center, Vector3 axis, bool isFloor)
        {
            IsFloor = isFloor;
            Source = source;
            Footprint = footprint;
            ShapeCenter = center;
            ShapeAxis = axis;
        }

        public Component Source { get; }
        public bool IsFloor { get; }
        public NavFootprint Footprint;
        public Vector3 ShapeCenter { get; }
        public Vector3 ShapeAxis { get; }
    }
}
