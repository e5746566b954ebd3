/*
 * Drives one value, such as a position, rotation, alpha or property, from a start to an end.
 * Startup reads the current value and makes a relative end absolute; Render then goes through
 * Show, which eases the progress and writes a result worked out afresh from the stored start and
 * end. As nothing accumulates between frames, Rewind can simply render progress 0. Kind picks the
 * branch in both Startup and Show, so the fields it uses must be set before the tween starts and
 * cleared before the object serves another tween.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tweens;

/// <summary>
/// One pooled single tween. A kind plus the few fields that kind uses, so one pool serves them all.
/// Start values are taken at the first render after the delay; <see cref="TweenCore.Relative"/> turns the
/// end value into an offset from that start.
/// </summary>
internal sealed class TweenerCore : TweenCore
{
    internal TweenKind Kind;
    internal Transform? Transform;
    internal IFadeable? Fadeable;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Func<Vector2>? Vector2Getter;
    internal Action<Vector2>? Vector2Setter;
    internal Func<Vector3>? Vector3Getter;
    internal Action<Vector3>? Vector3Setter;

    /// <summary>
    /// Start and End also carry the smaller values: a float or alpha sits in X, a Vector2 in X and
    /// Y, so one Lerp serves them all.
    /// </summary>
    internal Vector3 Start;
    internal Vector3 End;
    internal Quaternion StartRotation;
    internal Quaternion EndRotation;
    internal float JumpPower;
    internal int JumpCount;
    /// <summary>
    /// A fraction of the path's length, not a distance; 0 or less leaves the rotation alone.
    /// </summary>
    internal float LookAhead;

    /// <summary>Path corners: the start position (taken at startup) followed by the given points.</summary>
    internal readonly List<Vector3> PathPoints = new(8);
    /// <summary>Distance along the path at each corner.</summary>
    private readonly List<float> _pathDistances = new(8);

    /// <summary>
    /// Drops the references so that an idle pooled tween keeps no scene object or delegate alive,
    /// and empties the path lists, which keep their capacity for the next use.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        Kind = TweenKind.Delay;
        Transform = null;
        Fadeable = null;
        FloatGetter = null;
        FloatSetter = null;
        Vector2Getter = null;
        Vector2Setter = null;
        Vector3Getter = null;
        Vector3Setter = null;
        Start = End = Vector3.Zero;
        StartRotation = EndRotation = Quaternion.Identity;
        JumpPower = LookAhead = 0f;
        JumpCount = 1;
        PathPoints.Clear();
        _pathDistances.Clear();
    }

    protected override void Startup()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                if (Transform is not null) Start = Transform.Position;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                if (Transform is not null) Start = Transform.LocalPosition;
                break;
            case TweenKind.Rotate:
                if (Transform is not null) StartRotation = Transform.Rotation;
                break;
            case TweenKind.LocalRotate:
                if (Transform is not null) StartRotation = Transform.LocalRotation;
                break;
            case TweenKind.Scale:
                if (Transform is not null) Start = Transform.LocalScale;
                break;
            case TweenKind.Fade:
                if (Fadeable is not null) Start = new Vector3(Fadeable.Alpha, 0f, 0f);
                break;
            case TweenKind.FloatProperty:
                if (FloatGetter is not null) Start = new Vector3(FloatGetter(), 0f, 0f);
                break;
            case TweenKind.Vector2Property:
                if (Vector2Getter is not null) { var v = Vector2Getter(); Start = new Vector3(v.X, v.Y, 0f); }
                break;
            case TweenKind.Vector3Property:
                if (Vector3Getter is not null) Start = Vector3Getter();
                break;
            case TweenKind.Path:
                StartPath();
                // Returns instead of breaking because StartPath has already applied Relative to
                // the corners; the code below would add Start to End a second time.
                return;
        }

        if (!Relative) return;
        // Multiplying on the right turns about the start rotation's own axes. FloatValue is left
        // out below because it has no getter: its Start and End are used as they were set.
        if (Kind is TweenKind.Rotate or TweenKind.LocalRotate) EndRotation = StartRotation * EndRotation;
        else if (Kind != TweenKind.FloatValue) End += Start;
    }

    /// <summary>
    /// Offsets the points before inserting the origin, so the origin itself is not shifted. Must
    /// run once per filled list, since a second run would insert another origin. Origin (0,0,0)
    /// with points (3,0,0) and (3,4,0) gives distances 0, 3, 7.
    /// </summary>
    private void StartPath()
    {
        var origin = Transform?.Position ?? Vector3.Zero;
        if (Relative)
            for (var i = 0; i < PathPoints.Count; i++) PathPoints[i] += origin;
        PathPoints.Insert(0, origin);
        _pathDistances.Clear();
        var total = 0f;
        _pathDistances.Add(0f);
        for (var i = 1; i < PathPoints.Count; i++)
        {
            total += Vector3.Distance(PathPoints[i - 1], PathPoints[i]);
            _pathDistances.Add(total);
        }
        Start = origin;
        End = PathPoints[^1];
    }

    internal override void Rewind()
    {
        // Before startup no start value has been read, so there is nothing to go back to.
        if (!Started) return;
        Position = 0f;
        Completed = false;
        Fresh = true;
        Render(0, 0f, 0f, false);
    }

    /// <summary>
    /// Only the end of the step matters, since Show computes the value from scratch.
    /// </summary>
    protected override bool Render(int loop, float from, float to, bool loopStart) => Show(loop, to);

    /// <summary>Shows the tween at <paramref name="progress"/> (0..1, before the ease) of loop <paramref name="loop"/>. False when its target is gone.</summary>
    internal bool Show(int loop, float progress)
    {
        // Checked before any write, so a destroyed target is never touched and the caller learns
        // of it through false.
        if ((Transform is not null && Transform.GameObject.IsDestroyed) || (Fadeable is not null && IsGone(Fadeable))) return false;
        // The target is most often the transform or the fadeable checked just now.
        if (!ReferenceEquals(Target, Transform) && !ReferenceEquals(Target, Fadeable) && IsGone(Target)) return false;
        var e = Evaluate(progress);
        var step = LoopType == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Delay:
                break;
            case TweenKind.Move:
                Transform!.Position = Lerp(e, step);
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = Lerp(e, step);
                break;
            case TweenKind.Jump:
                Transform!.Position = JumpAt(e, step);
                break;
            case TweenKind.LocalJump:
                Transform!.LocalPosition = JumpAt(e, step);
                break;
            case TweenKind.Rotate:
                Transform!.Rotation = RotationAt(e, step);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = RotationAt(e, step);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Lerp(e, step);
                break;
            case TweenKind.Fade:
                Fadeable!.Alpha = Lerp(e, step).X;
                break;
            case TweenKind.FloatProperty:
            case TweenKind.FloatValue:
                FloatSetter!(Lerp(e, step).X);
                break;
            case TweenKind.Vector2Property:
            {
                var v = Lerp(e, step);
                Vector2Setter!(new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3Property:
                Vector3Setter!(Lerp(e, step));
                break;
            case TweenKind.Path:
                RenderPath(e, step);
                break;
        }
        return true;
    }

    /// <summary>
    /// Each incremental loop shifts by the full distance: Start 0, End 10, e 0.5 and step 2 give
    /// 25.
    /// </summary>
    private Vector3 Lerp(float e, int step) => Start + (End - Start) * (e + step);

    private Vector3 JumpAt(float e, int step)
    {
        var p = Lerp(e, step);
        // The clamp keeps the arc flat when the ease leaves 0..1, while Lerp still overshoots. The
        // parabola 4f(1 - f) peaks at 1 halfway through a hop: with two jumps, e 0.25 gives f 0.5
        // and a height of exactly JumpPower.
        var arcTime = Math.Clamp(e, 0f, 1f) * JumpCount;
        var f = arcTime - MathF.Floor(arcTime);
        if (arcTime >= JumpCount) f = 0f;
        p.Y += JumpPower * 4f * f * (1f - f);
        return p;
    }

    private Quaternion RotationAt(float e, int step)
    {
        var start = StartRotation;
        if (step > 0)
        {
            // Each incremental loop adds the same turn once more.
            var delta = EndRotation * Quaternion.Inverse(StartRotation);
            for (var i = 0; i < step; i++) start = delta * start;
            return Quaternion.Slerp(start, delta * start, e);
        }
        return Quaternion.Slerp(StartRotation, EndRotation, e);
    }

    private void RenderPath(float e, int step)
    {
        // Incremental loops continue from where the previous one ended, keeping the path's shape.
        var offset = (End - Start) * step;
        var position = PathAt(e) + offset;
        Transform!.Position = position;
        if (LookAhead <= 0f) return;
        var ahead = PathAt(Math.Min(e + LookAhead, 1f)) + offset;
        var dir = ahead - position;
        // At the path's end both points coincide, so the last segment supplies the direction; if
        // that has no length either, the rotation stays as it was.
        if (dir.LengthSquared() < 1e-10f && PathPoints.Count > 1) dir = PathPoints[^1] - PathPoints[^2];
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The point at fraction <paramref name="e"/> of the path's length (outside 0..1 it runs on along the end segments).</summary>
    private Vector3 PathAt(float e)
    {
        var count = PathPoints.Count;
        if (count == 1) return PathPoints[0];
        var total = _pathDistances[count - 1];
        if (total <= 0f) return PathPoints[count - 1];
        // With distances 0, 3, 7 and e 0.5, d is 3.5: the search ends at corner 2, and t = 0.5 / 4
        // = 0.125 along the last segment.
        var d = e * total;
        // First corner whose distance is at least d (binary search; no allocation).
        int lo = 1, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_pathDistances[mid] < d) lo = mid + 1;
            else hi = mid;
        }
        var a = PathPoints[lo - 1];
        var b = PathPoints[lo];
        var segment = _pathDistances[lo] - _pathDistances[lo - 1];
        // Two equal corners make a segment of no length; t = 1 then picks the later corner instead
        // of dividing by zero.
        var t = segment <= 0f ? 1f : (d - _pathDistances[lo - 1]) / segment;
        return a + (b - a) * t;
    }
}
