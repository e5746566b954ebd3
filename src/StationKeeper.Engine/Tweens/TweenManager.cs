using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tweens;

/// <summary>
/// Creates, runs and recycles the tweens of one world. Tweens in <see cref="UpdateMode.Normal"/> and
/// <see cref="UpdateMode.Independent"/> advance with the world's frame (as a world module);
/// <see cref="UpdateMode.Manual"/> ones only through <see cref="ManualUpdate"/>, which the game's frame
/// loop calls, so they stand still while the game is paused. Tween objects are pooled: making and
/// finishing tweens allocates nothing once the pools have grown to the busiest moment.
/// A tween starts on its first update after it was made; its start values are read then.
/// <code>
/// _sequence.Kill();
/// _sequence = tweens.Sequence()
///     .Append(tweens.LocalJump(item, slot, power, 1, time).SetEase(Ease.Linear).SetDelay(delay))
///     .Join(tweens.LocalRotate(item, Vector3.Zero, time))
///     .OnComplete(_onLanded);     // a delegate cached once: no allocation per flight
/// </code>
/// Callbacks run on the main thread inside the update; an exception in one is logged and the tween goes on.
/// </summary>
public sealed class TweenManager : IWorldModule
{
    /// <summary>After the game's tickables, so a tween made this frame first moves next frame.</summary>
    public const int ORDER = 100;

    private readonly List<TweenCore> _active;
    private readonly Stack<TweenerCore> _tweenerPool;
    private readonly Stack<SequenceCore> _sequencePool;
    private int _updateDepth;

    // Set when a tween died or joined a sequence since the last compaction; until then the list holds only
    // live top-level tweens and compacting it would change nothing.
    internal bool CompactNeeded;

    // One bit per update mode that some live top-level tween may have: set whenever a tween is given a mode,
    // narrowed to the survivors at compaction. A frame's pass for a mode no tween has is skipped.
    private int _modesInUse;
    // Room each sequence is made with (designer data, given to Reserve).
    private int _sequenceEntries;

    internal void NoteMode(UpdateMode mode) => _modesInUse |= 1 << (int)mode;

    public TweenManager(int capacity = 64)
    {
        _active = new List<TweenCore>(capacity);
        _tweenerPool = new Stack<TweenerCore>(capacity);
        _sequencePool = new Stack<SequenceCore>(capacity / 4);
        Reserve(capacity, capacity / 4);
    }

    /// <summary>
    /// The manager of <paramref name="world"/>, created and registered as a service and a frame module when it has
    /// none yet (a <paramref name="defaultUpdateMode"/> given changes the default update mode of the one there; it
    /// never adds another).
    /// </summary>
    public static TweenManager Of(World world, UpdateMode? defaultUpdateMode = null, int capacity = 64)
    {
        // Looked up first: the creating closure is only made (and allocated) when there is none yet.
        var manager = world.GetService<TweenManager>() ?? Create(world, capacity);
        if (defaultUpdateMode is { } mode) manager.DefaultUpdateMode = mode;
        return manager;
    }

    private static TweenManager Create(World world, int capacity) => world.GetOrAddModule(() => new TweenManager(capacity), out _);

    /// <summary>The update mode of tweens that name none.</summary>
    public UpdateMode DefaultUpdateMode { get; set; } = UpdateMode.Manual;

    /// <summary>What <see cref="Ease.Unset"/> means for single tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens and sequences (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
                if (_active[i].Active && _active[i].Parent is null) n++;
            return n;
        }
    }

    /// <summary>Tween and sequence objects waiting in the pools.</summary>
    public int PooledCount => _tweenerPool.Count + _sequencePool.Count;

    /// <summary>Tween and sequence objects made so far (pooled and in use).</summary>
    public int MadeTweeners { get; private set; }
    public int MadeSequences { get; private set; }

    /// <summary>
    /// Makes the pools up to <paramref name="tweeners"/> tweens and <paramref name="sequences"/> sequences in all (a game's
    /// busiest moment, given as data at load), so that play never makes one; each sequence has room for
    /// <paramref name="sequenceEntries"/> children and callbacks, so that building a longer one than before makes nothing.
    /// </summary>
    public void Reserve(int tweeners, int sequences, int sequenceEntries = 0)
    {
        _sequenceEntries = Math.Max(_sequenceEntries, sequenceEntries);
        _active.EnsureCapacity(tweeners + sequences);
        _tweenerPool.EnsureCapacity(tweeners);
        _sequencePool.EnsureCapacity(sequences);
        for (; MadeTweeners < tweeners; MadeTweeners++) _tweenerPool.Push(new TweenerCore());
        for (; MadeSequences < sequences; MadeSequences++) _sequencePool.Push(new SequenceCore(_sequenceEntries));
    }

    int IWorldModule.Order => ORDER;

    void IWorldModule.Step(World world)
    {
        Update(UpdateMode.Normal, world.Time.DeltaTime, world.Time.UnscaledDeltaTime);
        Update(UpdateMode.Independent, world.Time.UnscaledDeltaTime, world.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Advances the manual tweens: by <paramref name="deltaTime"/>, or by <paramref name="unscaledDeltaTime"/>
    /// for those set to ignore the time scale.
    /// </summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime) => Update(UpdateMode.Manual, deltaTime, unscaledDeltaTime);

    private void Update(UpdateMode mode, float deltaTime, float unscaledDeltaTime)
    {
        _updateDepth++;
        try
        {
            var count = (_modesInUse & (1 << (int)mode)) != 0 ? _active.Count : 0;
            for (var i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.Active || t.Parent is not null || t.UpdateMode != mode) continue;
                try { t.Advance(t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    Log.Exception(e);
                    t.Kill();
                }
            }
        }
        finally
        {
            _updateDepth--;
        }
        if (_updateDepth == 0) Compact();
    }

    /// <summary>Drops dead tweens and tweens now owned by a sequence from the update list; the dead go back to the pools.</summary>
    private void Compact()
    {
        if (!CompactNeeded) return;
        CompactNeeded = false;
        var write = 0;
        var modes = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Pooled || t.Parent is not null) continue;
            if (!t.Active)
            {
                Recycle(t);
                continue;
            }
            modes |= 1 << (int)t.UpdateMode;
            _active[write++] = t;
        }
        _active.RemoveRange(write, _active.Count - write);
        _modesInUse = modes;
    }

    internal void Recycle(TweenCore core)
    {
        if (core.Pooled) return;
        core.Pooled = true;
        if (core is SequenceCore s)
        {
            s.ReleaseChildren(this);
            s.Clear();
            _sequencePool.Push(s);
        }
        else if (core is TweenerCore t)
        {
            t.Clear();
            _tweenerPool.Push(t);
        }
    }

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Active || t.Parent is not null || !Matches(t, targetOrId)) continue;
            if (complete) t.Complete();
            else t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>True while a live top-level tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active && t.Parent is null && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Active || t.Parent is not null) continue;
            if (complete) t.Complete();
            else t.Kill();
        }
        if (_updateDepth == 0) Compact();
    }

    private static bool Matches(TweenCore t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id is not null && t.Id.Equals(targetOrId));

    // ---- Making tweens ----------------------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.Move, transform, to, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public Tween LocalMove(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.LocalMove, transform, to, duration);

    /// <summary>Jumps to a world position in <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public Tween Jump(Transform transform, Vector3 to, float power, int jumps, float duration) =>
        JumpTween(TweenKind.Jump, transform, to, power, jumps, duration);

    /// <summary>Jumps to a position relative to the parent.</summary>
    public Tween LocalJump(Transform transform, Vector3 to, float power, int jumps, float duration) =>
        JumpTween(TweenKind.LocalJump, transform, to, power, jumps, duration);

    /// <summary>Turns to a world rotation given in Euler degrees, the short way.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) => Rotate(transform, MathUtil.FromEuler(eulerDegrees), duration);

    /// <summary>Turns to a world rotation, the short way.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration) => RotationTween(TweenKind.Rotate, transform, to, duration);

    public Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) => LocalRotate(transform, MathUtil.FromEuler(eulerDegrees), duration);

    public Tween LocalRotate(Transform transform, Quaternion to, float duration) => RotationTween(TweenKind.LocalRotate, transform, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.Scale, transform, to, duration);

    /// <summary>Scales the local scale to a uniform <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, float to, float duration) => TransformTween(TweenKind.Scale, transform, new Vector3(to), duration);

    /// <summary>Fades <paramref name="target"/>'s alpha to <paramref name="to"/>.</summary>
    public Tween Fade(IFadeable target, float to, float duration)
    {
        var t = Take(TweenKind.Fade, duration, target);
        t.Fadeable = target;
        t.End = new Vector3(to, 0f, 0f);
        return new Tween(t);
    }

    /// <summary>Drives a float property from its value at start to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = Take(TweenKind.FloatProperty, duration, null);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        t.End = new Vector3(to, 0f, 0f);
        return new Tween(t);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = Take(TweenKind.Vector2Property, duration, null);
        t.Vector2Getter = getter;
        t.Vector2Setter = setter;
        t.End = new Vector3(to.X, to.Y, 0f);
        return new Tween(t);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = Take(TweenKind.Vector3Property, duration, null);
        t.Vector3Getter = getter;
        t.Vector3Setter = setter;
        t.End = to;
        return new Tween(t);
    }

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        var t = Take(TweenKind.FloatValue, duration, null);
        t.FloatSetter = onValue;
        t.Start = new Vector3(from, 0f, 0f);
        t.End = new Vector3(to, 0f, 0f);
        return new Tween(t);
    }

    /// <summary>
    /// Moves along straight lines from the start position through <paramref name="points"/> (world positions,
    /// copied now) at an even speed. With <paramref name="lookAhead"/> above 0 the transform faces the point
    /// that far ahead (a fraction of the whole path).
    /// </summary>
    public Tween Path(Transform transform, IReadOnlyList<Vector3> points, float duration, float lookAhead = 0f)
    {
        var t = Take(TweenKind.Path, duration, transform);
        t.Transform = transform;
        for (var i = 0; i < points.Count; i++) t.PathPoints.Add(points[i]);
        t.LookAhead = Math.Max(0f, lookAhead);
        return new Tween(t);
    }

    /// <summary>A tween that only waits: a delay to put in a sequence, or a timer with OnComplete.</summary>
    public Tween Delay(float seconds) => new(Take(TweenKind.Delay, seconds, null));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public Tween DelayedCall(float seconds, Action callback) => Delay(seconds).SetEase(Ease.Linear).OnComplete(callback);

    /// <summary>An empty sequence to fill with Append/Join/Insert before it first updates.</summary>
    public Sequence Sequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : MakeSequence();
        s.Clear();
        Activate(s);
        return new Sequence(s);
    }

    private Tween TransformTween(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        var t = Take(kind, duration, transform);
        t.Transform = transform;
        t.End = to;
        return new Tween(t);
    }

    private Tween JumpTween(TweenKind kind, Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var t = Take(kind, duration, transform);
        t.Transform = transform;
        t.End = to;
        t.JumpPower = power;
        t.JumpCount = Math.Max(1, jumps);
        return new Tween(t);
    }

    private Tween RotationTween(TweenKind kind, Transform transform, Quaternion to, float duration)
    {
        var t = Take(kind, duration, transform);
        t.Transform = transform;
        t.EndRotation = Quaternion.Normalize(to);
        return new Tween(t);
    }

    private TweenerCore MakeTweener()
    {
        MadeTweeners++;
        return new TweenerCore();
    }

    private SequenceCore MakeSequence()
    {
        MadeSequences++;
        return new SequenceCore(_sequenceEntries);
    }

    private TweenerCore Take(TweenKind kind, float duration, object? target)
    {
        var t = _tweenerPool.Count > 0 ? _tweenerPool.Pop() : MakeTweener();
        t.Clear();
        t.Kind = kind;
        t.Duration = Math.Max(0f, duration);
        t.Target = target;
        Activate(t);
        return t;
    }

    private void Activate(TweenCore core)
    {
        core.Pooled = false;
        core.Manager = this;
        core.Active = true;
        core.Playing = true;
        core.UpdateMode = DefaultUpdateMode;
        NoteMode(core.UpdateMode);
        _active.Add(core);
    }
}
