using System.Numerics;
using StationKeeper.Engine.Container;

namespace StationKeeper.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// Every change of the local pose or of the parent takes a new change stamp from one clock shared by all
/// transforms; <see cref="WorldStamp"/> (the newest stamp up the parent chain) tells caches whether the
/// world pose moved. The world position, rotation and scale are kept until it does, computed exactly as
/// they would be afresh.
/// </summary>
public sealed class Transform
{
    private static long s_clock;

    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _unturned = true;
    private Vector3 _localScale = Vector3.One;
    private long _stamp = NextStamp();
    private long _positionAt;
    private long _rotationAt;
    private long _scaleAt;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    /// <summary>Colliders taking part in physics on this object and below it: a move here concerns the physics only when there are any.</summary>
    internal int SubtreeColliders;

    /// <summary>Set by the physics while this transform waits in its list of moved transforms.</summary>
    internal int PhysicsMark;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children now (at load), so parenting them in play does not grow the list.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!SameBits(value, _localPosition)) Touch();
            _localPosition = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!SameBits(q, _localRotation)) Touch();
            _localRotation = q;
            _unturned = q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 1f;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!SameBits(value, _localScale)) Touch();
            _localScale = value;
        }
    }

    /// <summary>
    /// The newest change stamp of this transform and its parents: it grows whenever the world pose may have
    /// changed (a move, turn or scale here or above, or a new parent), and stays put otherwise.
    /// </summary>
    public long WorldStamp
    {
        get
        {
            var s = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
                if (p._stamp > s) s = p._stamp;
            return s;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent is null) return _localPosition;
            var stamp = WorldStamp;
            if (stamp != _positionAt)
            {
                _worldPosition = _parent.TransformPoint(_localPosition);
                _positionAt = stamp;
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : RotationAt(WorldStamp);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world rotation, <paramref name="worldStamp"/> being this transform's <see cref="WorldStamp"/> now (read once by the caller).</summary>
    internal Quaternion RotationAt(long worldStamp)
    {
        if (_parent is null) return _localRotation;
        if (worldStamp != _rotationAt)
        {
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _rotationAt = worldStamp;
        }
        return _worldRotation;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale => _parent is null ? _localScale : LossyScaleAt(WorldStamp);

    /// <summary>The world scale, <paramref name="worldStamp"/> being this transform's <see cref="WorldStamp"/> now (read once by the caller).</summary>
    internal Vector3 LossyScaleAt(long worldStamp)
    {
        if (_parent is null) return _localScale;
        if (worldStamp != _scaleAt)
        {
            _worldScale = _parent.LossyScale * _localScale;
            _scaleAt = worldStamp;
        }
        return _worldScale;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * _localScale;
        p = Unturned(p) ? p + Vector3.Zero : Vector3.Transform(p, _localRotation);
        p += _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        p = Unturned(p) ? p + Vector3.Zero : Vector3.Transform(p, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    // Turning a finite point by a rotation that does not turn (or by its inverse) gives the point plus zero, bit for
    // bit (only a -0 becomes +0): most objects are never turned, and they skip the quaternion product.
    private bool Unturned(Vector3 p) => _unturned && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (_parent is null) GameObject.World?.RemoveRoot(GameObject);
        else _parent._children.RemoveSame(this);

        MoveSubtreeColliders(parent);
        Touch();
        if (parent is null) GameObject.World?.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            if (parent.GameObject.World is not null && GameObject.World is null)
            {
                GameObject.AttachToWorld(parent.GameObject.World);
                GameObject.WakeHierarchy();
                return;
            }
        }

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        GameObject.NotifyHierarchyActiveChanged(wasActive);
    }

    /// <summary>Parents a template-side object under a live parent without waking it yet.</summary>
    internal void SetParentWithoutWake(Transform parent, bool worldPositionStays)
    {
        var pos = Position;
        var rot = Rotation;
        _parent?._children.RemoveSame(this);
        MoveSubtreeColliders(parent);
        Touch();
        parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.RemoveSame(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Door/Left").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    internal void DetachFromParentSilently()
    {
        _parent?._children.RemoveSame(this);
        MoveSubtreeColliders(null);
        Touch();
    }

    /// <summary>Counts a collider joining (+1) or leaving (-1) physics here, on this transform and all above it.</summary>
    internal void CountColliders(int change)
    {
        for (var t = this; t is not null; t = t._parent) t.SubtreeColliders += change;
    }

    /// <summary>Takes this transform to a new parent, its colliders counted under the new chain instead of the old.</summary>
    private void MoveSubtreeColliders(Transform? parent)
    {
        var count = SubtreeColliders;
        _parent?.CountColliders(-count);
        _parent = parent;
        GameObject.HierarchyChanged();
        parent?.CountColliders(count);
    }

    private void Touch()
    {
        _stamp = NextStamp();
        // The physics hears of moves only where colliders are concerned, so a moving label or visual costs it nothing.
        if (SubtreeColliders > 0) GameObject.World?.Physics?.TransformMoved(this);
    }

    // Shared by every world (tests run worlds on several threads at once), so stamps never repeat.
    private static long NextStamp() => Interlocked.Increment(ref s_clock);

    // Bit for bit, so that writing back the same value keeps caches while -0 for 0 still counts as a change.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
