namespace StationKeeper.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Handles are small values: keep one in a field and call
/// <see cref="Kill"/> on it whenever; once the tween is dead (completed, killed, target destroyed) the
/// handle goes stale and every call on it does nothing, even after the manager reuses the tween object.
/// <c>default(Tween)</c> is a stale handle. Settings return the handle so they chain:
/// <c>tweens.Move(t, to, 0.3f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(_onMoved)</c>.
/// A tween added to a sequence is driven by it: its own Pause/Play/Kill/Complete do nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The tween object while this handle is current, else null.</summary>
    internal TweenCore? Core => _core is not null && _core.Version == _version ? _core : null;

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>Alive and not paused (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Core?.IsPlaying ?? false;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds played so far, over all loops, not counting the delay.</summary>
    public float Elapsed => Core?.Position ?? 0f;

    public object? Id => Core?.Id;
    public object? Target => Core?.Target;

    /// <summary><see cref="Ease.Unset"/> uses the manager's default. <paramref name="overshoot"/>/<paramref name="period"/>: see <see cref="Easing.Evaluate"/>.</summary>
    public Tween SetEase(Ease ease, float overshoot = float.NaN, float period = float.NaN)
    {
        Core?.SetEase(ease, overshoot, period);
        return this;
    }

    /// <summary>Eases along a designer curve instead of a formula.</summary>
    public Tween SetEase(IEaseCurve curve)
    {
        if (Core is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Seconds to wait before starting (set before the tween starts or joins a sequence).</summary>
    public Tween SetDelay(float seconds)
    {
        Core?.SetDelay(seconds);
        return this;
    }

    /// <summary><paramref name="loops"/> plays in all, -1 for ever (inside a sequence -1 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Core?.SetLoops(loops, loopType);
        return this;
    }

    public Tween SetUpdate(UpdateMode mode, bool ignoreTimeScale = false)
    {
        Core?.SetUpdate(mode, ignoreTimeScale);
        return this;
    }

    /// <summary>The end value is an offset from the start value (rotations: a turn applied after the start rotation).</summary>
    public Tween SetRelative(bool relative = true)
    {
        Core?.SetRelative(relative);
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>The object <see cref="TweenManager.Kill(object, bool)"/> finds it by; a destroyed target stops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        if (Core is { } c) c.OnStartCallback = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        if (Core is { } c) c.OnUpdateCallback = callback;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        if (Core is { } c) c.OnCompleteCallback = callback;
        return this;
    }

    public Tween OnKill(Action? callback)
    {
        if (Core is { } c) c.OnKillCallback = callback;
        return this;
    }

    public void Pause() => Core?.Pause();
    public void Play() => Core?.Play();

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { Parent: null } c) return;
        if (complete) c.Complete();
        else c.Kill();
    }

    /// <summary>Jumps to the end (endless loops: the end of the current loop), fires OnComplete and dies.</summary>
    public void Complete()
    {
        if (Core is { Parent: null } c) c.Complete();
    }
}
