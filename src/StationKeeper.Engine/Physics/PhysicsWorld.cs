using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// Trigger and solid colliders of one world. Each step (before the game's frame tick) it moves the
/// kinematic bodies, then finds every touching pair in which at least one collider is a trigger and
/// whose layers collide, and tells both sides: enter once, stay on each later step, exit once when the
/// touch ends or a collider leaves physics (disabled, deactivated, destroyed — told on the next step).
/// Work follows what moved: world shapes are kept until a transform changes, colliders stay filed in a
/// grid on the floor plane from step to step, and only pairs with a collider that moved (or changed its
/// layer, trigger flag or body) are tested again; two colliders that stayed put keep touching as they did.
/// Callbacks go out in registration order (exits, then enters, then stays), and stays only to objects
/// that listen for them. Nothing is allocated per step once the buffers have grown to the scene's size.
/// The class is split by behaviour: the broad phase (what moved, the grid), touches (pairs and their
/// table), events (telling listeners), the kinematic solver and queries.
/// </summary>
public sealed partial class PhysicsWorld : IWorldModule
{
    public const int ORDER = -100;
    public const int ALL_LAYERS = -1;
    public const int LAYER_COUNT = 32;

    private readonly List<Collider> _colliders = new();
    private readonly List<KinematicBody> _bodies = new();
    private readonly uint[] _layerMasks = new uint[LAYER_COUNT];
    private float _cellSize;
    private float _inverseCell;
    private int _nextId = 1;
    private int _bodyVersion;
    private int _stepBodyVersion = -1;
    private int _step;
    private World? _world;

    public PhysicsWorld(float cellSize = 2f)
    {
        CellSize = cellSize;
        Array.Fill(_layerMasks, uint.MaxValue);
        Array.Fill(_masksAtSearch, uint.MaxValue);
    }

    public int Order => ORDER;

    /// <summary>Side of the grid's square cells in world units; roughly the size of a typical collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The cell size must be positive.");
            if (value == _cellSize) return;
            _cellSize = value;
            _inverseCell = 1f / value;
            RefileAll();
        }
    }

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<KinematicBody> Bodies => _bodies;

    /// <summary>Pairs touching after the last step (those nobody hears counted on asking, pair by pair: for tests and tools).</summary>
    public int TouchingPairCount => _touchCount + UnheardTouches();

    /// <summary>Shape tests done in the last step (grows with what moved, never with the square of the colliders).</summary>
    public int LastPairTests { get; private set; }

    /// <summary>Raised when a collider joins physics (enabled in a live world) or leaves it.</summary>
    public event Action<Collider>? OnColliderAdded;
    public event Action<Collider>? OnColliderRemoved;

    /// <summary>
    /// The world's physics, created and registered as a module and a service when it has none yet; a
    /// <paramref name="cellSize"/> given sets the broad-phase cell of the one there.
    /// </summary>
    public static PhysicsWorld Of(World world, float? cellSize = null)
    {
        // Looked up first: the creating closure is only made (and allocated) when there is none yet.
        if (world.GetService<PhysicsWorld>() is not { } physics) return Create(world, cellSize ?? 2f);
        if (cellSize is { } size) physics.CellSize = size;
        return physics;
    }

    private static PhysicsWorld Create(World world, float cellSize)
    {
        var physics = world.GetOrAddModule(() => new PhysicsWorld(cellSize) { _world = world }, out _);
        world.Physics = physics;
        return physics;
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        var before = _layerMasks[a];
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
        if (_layerMasks[a] == before) return;
        _retestAll = true;
        _masksChanged = true;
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
        collider.SeenShapeVersion = -1; // new to physics: its touches are tested on the next step
        // Nothing of it was seen by a search under this number (also when it was switched off and on within a step).
        collider.Searched = false;
        collider.SearchedBefore = false;
        TriggerListeners.Of(collider.GameObject); // looked up now, so that the first touch allocates nothing
        collider.Heard = Hears(collider);
        _colliders.Add(collider);
        collider.Transform.CountColliders(1);
        MarkDirty(collider);
        OnColliderAdded?.Invoke(collider);
    }

    internal void Unregister(Collider collider)
    {
        var at = IndexOfRegistered(collider);
        if (at < 0) return;
        // Its touches nobody hears are put in the table first: a partner that hears before the next step is told they ended.
        if (!collider.Heard) FillIn(collider);
        collider.Searched = false;
        _colliders.RemoveAt(at);
        collider.Transform.CountColliders(-1);
        Unfile(collider);
        NoteLeft(collider);
        OnColliderRemoved?.Invoke(collider);
    }

    /// <summary>
    /// Where the collider stands among the registered ones, or -1. They are kept in registration order, which is the
    /// order of their registration numbers, so it is found by halving instead of asking each one in turn.
    /// </summary>
    private int IndexOfRegistered(Collider collider)
    {
        int lo = 0, hi = _colliders.Count - 1;
        var id = collider.Id;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var at = _colliders[mid].Id;
            if (at == id) return ReferenceEquals(_colliders[mid], collider) ? mid : -1;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    internal void RegisterBody(KinematicBody body)
    {
        body.Id = _nextId++;
        TriggerListeners.Of(body.GameObject);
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
        _step++;
        _moved.Clear();
        LastPairTests = 0;
        _phase = PHASE_REFRESHING;
        CatchUp();
        EndTouchesOfLeft();
        // Everything is looked at when bodies came or went (any collider may belong to another now) or the rules changed.
        var all = _retestAll || _bodyVersion != _stepBodyVersion;
        _stepBodyVersion = _bodyVersion;
        CollectMoved();

        // Colliders outside bodies first: the bodies are stopped by them as they stand now.
        if (all)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                FindBody(c);
                if (c.Body is null) Refresh(c);
            }
        }
        else
        {
            for (var i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                if (!c.IsRegistered) continue;
                FindBody(c);
                if (c.Body is null) Refresh(c);
            }
        }

        for (var b = 0; b < _bodies.Count; b++) MoveBody(_bodies[b], deltaTime);
        CollectMoved();

        if (all)
        {
            for (var i = 0; i < _colliders.Count; i++)
                if (_colliders[i].Body is not null) Refresh(_colliders[i]);
        }
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (!c.IsRegistered || c.RefreshedStep == _step) continue;
            FindBody(c);
            Refresh(c);
        }
        _dirty.Clear();
        _retestAll = false;
        KeepSearchMasks();
        _phase = PHASE_BETWEEN;
        FindPairs();
        EndUnseenTouches();
        try { Dispatch(); }
        finally { _phase = PHASE_BETWEEN; }
    }

    /// <summary>Which body a collider belongs to: looked up again when bodies came or went, or the collider changed parents.</summary>
    private void FindBody(Collider c)
    {
        if (c.BodyVersion == _bodyVersion && ReferenceEquals(c.BodyParent, c.Transform.Parent)) return;
        // Bodies came or went, or the collider was moved under another object (an item picked up).
        c.BodyParent = c.Transform.Parent;
        var body = c.GetComponentInParent<KinematicBody>();
        var was = c.Body;
        c.Body = body is not null && body.IsActiveAndEnabled ? body : null;
        c.BodyVersion = _bodyVersion;
        // Taken into (or out of) a body whose object listens: heard from this step's search on.
        if (!ReferenceEquals(was, c.Body)) Recheck(c);
    }
}
