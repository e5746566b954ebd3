namespace StationKeeper.Engine.Tweens;

/// <summary>
/// A handle to a running sequence: a timeline of tweens, intervals and callbacks, built right after
/// <see cref="TweenManager.Sequence"/> and before it first updates. <see cref="Append"/> puts a tween
/// after everything so far, <see cref="Join"/> starts it with the last added one, <see cref="Insert"/>
/// at a time. A child's own delay shifts it on the timeline (and a tween joined to it starts with it, after
/// that delay); a child's start values are taken when the timeline reaches it. Callbacks on the timeline fire when playing forwards. A sequence's ease
/// (linear unless set) bends the whole timeline. Stale handles are harmless, as for <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private SequenceCore? Core => _core is not null && _core.Version == _version ? _core : null;

    public static implicit operator Tween(Sequence sequence) =>
        sequence.Core is { } c ? new Tween(c) : default;

    public bool IsActive => Core is not null;
    public bool IsPlaying => Core?.IsPlaying ?? false;
    public float Duration => Core?.Duration ?? 0f;
    public float Elapsed => Core?.Position ?? 0f;

    public Sequence Append(Tween tween)
    {
        if (Core is { } s && tween.Core is { } t && !s.Append(t)) WarnRefused();
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (Core is { } s && tween.Core is { } t && !s.Join(t)) WarnRefused();
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (Core is { } s && tween.Core is { } t && !s.Insert(time, t)) WarnRefused();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds empty time at the front, moving everything already placed later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } s) s.InsertCallback(s.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Core?.InsertCallback(time, callback);
        return this;
    }

    public Sequence SetEase(Ease ease, float overshoot = float.NaN, float period = float.NaN)
    {
        ((Tween)this).SetEase(ease, overshoot, period);
        return this;
    }

    public Sequence SetEase(IEaseCurve curve)
    {
        ((Tween)this).SetEase(curve);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        ((Tween)this).SetDelay(seconds);
        return this;
    }

    /// <summary>Loops of the whole timeline; <see cref="LoopType.Incremental"/> restarts like <see cref="LoopType.Restart"/>.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        ((Tween)this).SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetUpdate(UpdateMode mode, bool ignoreTimeScale = false)
    {
        ((Tween)this).SetUpdate(mode, ignoreTimeScale);
        return this;
    }

    public Sequence SetId(object? id)
    {
        ((Tween)this).SetId(id);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        ((Tween)this).SetTarget(target);
        return this;
    }

    public Sequence OnStart(Action? callback)
    {
        ((Tween)this).OnStart(callback);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        ((Tween)this).OnUpdate(callback);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        ((Tween)this).OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        ((Tween)this).OnKill(callback);
        return this;
    }

    public void Pause() => ((Tween)this).Pause();
    public void Play() => ((Tween)this).Play();
    public void Kill(bool complete = false) => ((Tween)this).Kill(complete);
    public void Complete() => ((Tween)this).Complete();

    private static void WarnRefused() =>
        Diagnostics.Log.Warning("A tween joins a sequence only before either has started, and only one sequence.");
}
