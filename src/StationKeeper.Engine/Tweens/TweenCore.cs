using System.Runtime.CompilerServices;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tweens;

/// <summary>
/// The pooled state shared by single tweens and sequences. Game code never sees it: it holds a
/// <see cref="Tween"/> or <see cref="Sequence"/> handle, which goes stale (harmless) when the tween dies.
/// Time is "position": seconds into the loops, not counting the start delay.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Raised on every kill; handles made before compare against it.</summary>
    internal int Version;
    internal bool Active;
    /// <summary>Sitting in the manager's pool (guards against recycling twice).</summary>
    internal bool Pooled;
    internal bool Playing;
    internal bool Started;
    internal bool Completed;
    /// <summary>True until the first render of a loop pass (callbacks at time 0 fire once).</summary>
    internal bool Fresh = true;
    internal SequenceCore? Parent;
    internal TweenManager Manager = null!;

    internal float Duration;
    internal float Delay;
    internal float DelayElapsed;
    internal float Position;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = float.NaN;
    internal float Period = float.NaN;
    internal IEaseCurve? Curve;
    internal UpdateMode UpdateMode;
    internal bool IgnoreTimeScale;
    internal bool Relative;
    internal object? Id;
    internal object? Target;

    internal Action? OnStartCallback;
    internal Action? OnUpdateCallback;
    internal Action? OnCompleteCallback;
    internal Action? OnKillCallback;

    internal float FullDuration
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Duration <= 0f ? 0f : Loops < 0 ? float.PositiveInfinity : Duration * Loops;
    }

    internal bool IsPlaying => Parent?.IsPlaying ?? (Active && Playing);

    /// <summary>Takes the start values (first render after the delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at loop <paramref name="loop"/>, at <paramref name="from"/> → <paramref name="to"/> seconds into that loop's timeline. False when it must stop (target gone, killed).</summary>
    protected abstract bool Render(int loop, float from, float to, bool loopStart);

    /// <summary>Called when a loop that does not play backwards begins again from its start.</summary>
    protected virtual void OnLoopRestart() { }

    /// <summary>Puts a started tween back at its start without any callback (a restarting sequence does this to its children).</summary>
    internal abstract void Rewind();

    internal virtual void Clear()
    {
        Active = Playing = Started = Completed = Relative = IgnoreTimeScale = false;
        Fresh = true;
        Parent = null;
        Duration = Delay = DelayElapsed = Position = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = Period = float.NaN;
        Curve = null;
        Id = Target = null;
        OnStartCallback = OnUpdateCallback = OnCompleteCallback = OnKillCallback = null;
    }

    // Settings made through the handles. Timing settings only hold before the tween starts and,
    // for a tween inside a sequence, before it was added (the sequence has placed it by then).
    internal bool CanConfigureTiming => !Started && Parent is null;

    internal void SetDelay(float seconds)
    {
        if (CanConfigureTiming) Delay = Math.Max(0f, seconds);
    }

    internal void SetLoops(int loops, LoopType loopType)
    {
        if (!CanConfigureTiming) return;
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
    }

    internal void SetEase(Ease ease, float overshoot, float period)
    {
        Ease = ease;
        Overshoot = overshoot;
        Period = period;
        Curve = null;
    }

    internal void SetUpdate(UpdateMode mode, bool ignoreTimeScale)
    {
        UpdateMode = mode;
        IgnoreTimeScale = ignoreTimeScale;
        Manager.NoteMode(mode);
    }

    internal void SetRelative(bool relative)
    {
        if (!Started) Relative = relative;
    }

    internal void Pause()
    {
        if (Parent is null) Playing = false;
    }

    internal void Play()
    {
        if (Parent is null && Active) Playing = true;
    }

    internal float Evaluate(float t)
    {
        if (Curve is not null) return Curve.Evaluate(t);
        // Linear (every sequence's own ease and most moves) is the clamp the ease table would apply, without its call.
        if (Ease == Ease.Linear) return Math.Clamp(t, 0f, 1f);
        return Easing.Evaluate(Ease == Ease.Unset ? Manager.DefaultEase : Ease, t, Overshoot, Period);
    }

    /// <summary>Loop index of a position; a position exactly at a loop's end belongs to that loop.</summary>
    private int LoopOf(float position)
    {
        if (position <= 0f || Duration <= 0f) return 0;
        var loop = (int)MathF.Ceiling(position / Duration) - 1;
        return Loops > 0 ? Math.Min(loop, Loops - 1) : loop;
    }

    /// <summary>
    /// <see cref="LoopOf"/> without its division where the answer is known: a single pass puts every position from
    /// 1e-20 s on in loop 0 (with a duration of at most 1e15 s the quotient is at least 1e-35, so its ceiling is 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int LoopAt(float position) => Loops == 1 && position >= 1e-20f && Duration <= 1e15f ? 0 : LoopOf(position);

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (!Active || !Playing) return;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        if (!GoTo(Position + dt)) { if (Active) Kill(); return; }
        if (Active && Position >= FullDuration) Finish();
    }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds, rendering every loop boundary crossed on the way. Fires
    /// OnStart the first time, OnUpdate each call and OnComplete (for tweens inside sequences) when the end is
    /// reached. False when the tween must stop.
    /// </summary>
    internal bool GoTo(float position)
    {
        if (!Started)
        {
            Started = true;
            Startup();
            Invoke(OnStartCallback);
            if (!Active) return false;
        }

        var full = FullDuration;
        position = Math.Clamp(position, 0f, full);
        var toLoop = LoopAt(position);
        var toLocal = position - toLoop * Duration;

        if (this is TweenerCore single)
        {
            // A single tween shows only where it ends up, and only that point matters to it: where it came
            // from and whether a loop just began are a sequence's concerns (its callbacks).
            Fresh = false;
            Position = position;
            if (!single.Show(toLoop, ProgressAt(toLoop, toLocal))) return false;
        }
        else if (!WalkLoops(position, toLoop, toLocal)) return false;

        if (OnUpdateCallback is not null) Invoke(OnUpdateCallback);
        if (!Active) return false;

        if (Parent is not null)
        {
            if (position >= full && !Completed)
            {
                Completed = true;
                Invoke(OnCompleteCallback);
            }
            else if (position < full) Completed = false;
        }
        return Active;
    }

    /// <summary>Moves a sequence to <paramref name="position"/>, rendering each loop crossed on the way for its callbacks.</summary>
    private bool WalkLoops(float position, int toLoop, float toLocal)
    {
        var fromLoop = LoopAt(Position);
        var fromLocal = Position - fromLoop * Duration;
        var loopStart = Fresh;
        Fresh = false;
        Position = position;

        if (toLoop == fromLoop)
        {
            if (!RenderLoop(toLoop, fromLocal, toLocal, loopStart)) return false;
        }
        else if (toLoop > fromLoop)
        {
            if (!RenderLoop(fromLoop, fromLocal, Duration, loopStart)) return false;
            for (var loop = fromLoop + 1; loop <= toLoop; loop++)
            {
                if (LoopType != LoopType.Yoyo) OnLoopRestart();
                if (!RenderLoop(loop, 0f, loop == toLoop ? toLocal : Duration, true)) return false;
            }
        }
        else
        {
            // Backwards across loops: only a tween inside a yoyo sequence goes this way.
            if (!RenderLoop(fromLoop, fromLocal, 0f, false)) return false;
            for (var loop = fromLoop - 1; loop >= toLoop; loop--)
                if (!RenderLoop(loop, Duration, loop == toLoop ? toLocal : 0f, false)) return false;
        }
        return true;
    }

    /// <summary>Eased-input progress 0..1 at <paramref name="local"/> seconds into loop <paramref name="loop"/> (yoyo loops run back).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float ProgressAt(int loop, float local)
    {
        if (Duration <= 0f) return 1f;
        var p = Math.Clamp(local / Duration, 0f, 1f);
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - p : p;
    }

    /// <summary>Renders one loop between two local times, mapping through yoyo and the ease.</summary>
    private bool RenderLoop(int loop, float fromLocal, float toLocal, bool loopStart)
        => Render(loop, ProgressAt(loop, fromLocal), ProgressAt(loop, toLocal), loopStart);

    /// <summary>Jumps to the end (for endless loops: the end of the current loop), fires OnComplete and dies.</summary>
    internal void Complete()
    {
        if (!Active) return;
        DelayElapsed = Delay;
        if (Loops < 0) Loops = LoopOf(Position) + 1;
        if (!GoTo(FullDuration)) { if (Active) Kill(); return; }
        if (Active) Finish();
    }

    private void Finish()
    {
        Completed = true;
        Invoke(OnCompleteCallback);
        if (Active) Kill();
    }

    /// <summary>Stops for good: OnKill fires, every handle goes stale; the manager recycles the object later.</summary>
    internal virtual void Kill()
    {
        if (!Active) return;
        Active = false;
        Playing = false;
        Version++;
        Manager.CompactNeeded = true;
        Invoke(OnKillCallback);
    }

    /// <summary>True when the object this tween drives was destroyed.</summary>
    protected static bool IsGone(object? target) => target switch
    {
        Component c => c.IsDestroyed,
        GameObject go => go.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    protected static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
