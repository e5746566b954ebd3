using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// A solid or trigger volume of a scene object. Its layer is the object's <see cref="GameObject.Layer"/>.
/// It takes part in physics while it is active and enabled in a live world.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;

    private PhysicsWorld? _physics;
    // The shape as of the collider's last refresh in a physics step, and the one before it: the pair search tests the
    // first, and what the search saw at the step before is told by the second (see PhysicsWorld.Hearing).
    private StepShapes _stepShapes;
    private int _current;
    private long _stepAt;
    private bool _stepValid;
    // The shape as placed now, for queries between steps (kept apart, so that asking never changes what a step saw).
    private WorldShape _live;
    private long _liveAt;
    private bool _liveValid;

    /// <summary>The world shape as of the collider's last refresh in a physics step.</summary>
    internal ref WorldShape Shape => ref _stepShapes[_current];

    /// <summary>The world shape before that refresh (what the step before saw), when the refresh built a new one.</summary>
    internal ref WorldShape ShapeBefore => ref _stepShapes[_current ^ 1];

    /// <summary>Counts the times a step found the world shape changed (the physics compares it to see what moved).</summary>
    internal int ShapeVersion;

    /// <summary>The step whose refresh built the current step shape (its <see cref="ShapeBefore"/> is the one before).</summary>
    internal int ShapeStep;

    // Whether the collider's object, or its body's, has a touch listener, as the last pair search found it: a pair of
    // two colliders nobody hears is not searched for (see PhysicsWorld.Hearing).
    internal bool Heard;
    // Filed for the pair search at its last refresh, and what the collider was before that refresh (its step's MovedStep).
    internal bool Searched;
    internal bool SearchedBefore;
    internal int LayerBefore;
    internal bool TriggerBefore;
    internal KinematicBody? BodyBefore;
    internal bool LargeBefore;

    internal int Id;
    internal KinematicBody? Body;
    internal int BodyVersion = -1;
    internal Transform? BodyParent;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    internal bool Large;
    internal int QueryStamp;

    // What the physics saw of this collider at its last step: a difference means its touches are tested again.
    internal int SeenShapeVersion = -1;
    internal int SeenLayer;
    internal bool SeenTrigger;
    internal KinematicBody? SeenBody;
    internal int MovedStep;

    // Waiting to be looked at on the next step (moved, changed, or new), and the step it was last looked at.
    internal bool Dirty;
    internal int RefreshedStep;

    /// <summary>The first of the physics' touches this collider is in (a chain through the touch table), or -1.</summary>
    internal int FirstTouch = -1;

    /// <summary>How many touches are in that chain, and how many of them were seen in the step <see cref="SeenCountStep"/>.</summary>
    internal int TouchCount;
    internal int SeenCount;
    internal int SeenCountStep = -1;

    // Where the collider is filed in the physics' grid (or its list of large colliders).
    internal int GridX0, GridZ0, GridX1, GridZ1;
    internal bool InGrid;
    internal bool InHeardGrid;
    internal bool InLarge;

    /// <summary>A trigger reports touches and never blocks; a solid blocks kinematic bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _physics?.MarkDirty(this);
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    public abstract ShapeKind Kind { get; }

    /// <summary>Is the collider taking part in physics right now?</summary>
    public bool IsRegistered => _physics is not null;

    internal bool IsIn(PhysicsWorld physics) => ReferenceEquals(_physics, physics);

    /// <summary>World-space bounds computed from the current transform.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var s = ComputeShape();
            return (s.Min, s.Max);
        }
    }

    /// <summary>Does the collider, as placed now, contain the world point?</summary>
    public bool ContainsPoint(Vector3 worldPoint) => ShapeMath.Contains(ComputeShape(), worldPoint);

    /// <summary>The shape in world space as the collider is placed now; built again only when it or a parent moved.</summary>
    internal ref readonly WorldShape ComputeShape()
    {
        var stamp = Transform.WorldStamp;
        if (_stepValid && stamp == _stepAt) return ref Shape;
        if (!_liveValid || stamp != _liveAt)
        {
            _live = BuildShape(stamp);
            _liveAt = stamp;
            _liveValid = true;
        }
        return ref _live;
    }

    /// <summary>
    /// Brings the step shape up to the collider as placed now (taking what a query built at this pose, if any); true
    /// when it was built anew. The one it replaces stays as <see cref="ShapeBefore"/>.
    /// </summary>
    internal bool RefreshShape(int step)
    {
        var stamp = Transform.WorldStamp;
        if (_stepValid && stamp == _stepAt) return false;
        _current ^= 1;
        if (_liveValid && stamp == _liveAt) Shape = _live;
        else Shape = BuildShape(stamp);
        _stepAt = stamp;
        _stepValid = true;
        ShapeVersion++;
        ShapeStep = step;
        return true;
    }

    /// <summary>Builds the world shape from the transform as it is now, <paramref name="worldStamp"/> being its <see cref="Transform.WorldStamp"/>.</summary>
    private protected abstract WorldShape BuildShape(long worldStamp);

    /// <summary>A size or centre changed: the world shape is built again when next asked for.</summary>
    private protected void ShapeChanged()
    {
        _stepValid = false;
        _liveValid = false;
        _physics?.MarkDirty(this);
    }

    // The object's touch listener lists are made as the object is made (a pool's objects while the game loads),
    // not at its collider's first enabling in play.
    protected override void Awake() => TriggerListeners.Of(GameObject);

    protected override void OnEnable()
    {
        if (World is null) return;
        _physics = PhysicsWorld.Of(World);
        _physics.Register(this);
    }

    protected override void OnDisable()
    {
        var physics = _physics;
        _physics = null;
        physics?.Unregister(this);
    }

    [System.Runtime.CompilerServices.InlineArray(2)]
    private struct StepShapes
    {
        private WorldShape _shape;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
