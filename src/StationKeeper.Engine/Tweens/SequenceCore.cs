/*
 * Plays child tweens and callbacks on one timeline, kept as entries with start times. Entries are
 * added only before the sequence starts; after that, GoTo leads to Render, which turns eased
 * progress into timeline seconds and moves the children it reaches to their local time. A killed
 * sequence keeps its entries until the manager recycles it, which has to release the children
 * before Clear empties the list.
 */
namespace StationKeeper.Engine.Tweens;

/// <summary>
/// One pooled sequence: a timeline of tweens and callbacks. Children are driven only through the
/// sequence; their start values are taken when the timeline first reaches them.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public float Time;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries;
    private float _lastInsertTime;

    /// <param name="entries">Room for this many children and callbacks from the start (kept through the pool's reuses).</param>
    internal SequenceCore(int entries = 0) => _entries = new List<Entry>(Math.Max(0, entries));

    internal override void Clear()
    {
        base.Clear();
        Ease = Ease.Linear;
        _entries.Clear();
        _lastInsertTime = 0f;
    }

    /// <summary>Places a child at <paramref name="time"/>; its own delay shifts it further, and a later Join starts with it.</summary>
    internal bool Insert(float time, TweenCore child)
    {
        if (child.Parent is not null || child.Started || !child.Active || ReferenceEquals(child, this) || Started) return false;
        child.Parent = this;
        // The child still sits in the manager's update list; this lets the next compaction drop
        // it.
        child.Manager.CompactNeeded = true;
        child.Playing = true;
        // An endless child would make the timeline infinitely long, so it plays once.
        if (child.Loops < 0) child.Loops = 1;
        time = Math.Max(0f, time);
        var start = time + child.Delay;
        // GoTo drives the child without Advance, so its delay counts as spent and lives in start
        // instead. With Duration 1, appending a 0.5 s child delayed by 0.2 s places it from 1.2 to
        // 1.7.
        child.DelayElapsed = child.Delay;
        _entries.Add(new Entry { Time = start, Tween = child });
        _lastInsertTime = start;
        Duration = Math.Max(Duration, start + child.FullDuration);
        return true;
    }

    internal bool Append(TweenCore child) => Insert(Duration, child);
    internal bool Join(TweenCore child) => Insert(_lastInsertTime, child);

    internal void AppendInterval(float seconds)
    {
        if (Started) return;
        // Leaves _lastInsertTime alone, so a later Join still starts with the last tween, before
        // the gap.
        Duration += Math.Max(0f, seconds);
    }

    internal void PrependInterval(float seconds)
    {
        if (Started || seconds <= 0f) return;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Time += seconds;
            _entries[i] = e;
        }
        _lastInsertTime += seconds;
        Duration += seconds;
    }

    internal void InsertCallback(float time, Action callback)
    {
        if (Started) return;
        time = Math.Max(0f, time);
        _entries.Add(new Entry { Time = time, Callback = callback });
        Duration = Math.Max(Duration, time);
    }

    protected override void Startup() { }

    protected override void OnLoopRestart()
    {
        // Runs backwards so that, where two children drive the same value, the one added first
        // restores its start last.
        for (var i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
    }

    internal override void Rewind()
    {
        if (!Started) return;
        OnLoopRestart();
        Position = 0f;
        Completed = false;
        // Started stays true, so OnStart does not fire again, but callbacks at time 0 do.
        Fresh = true;
    }

    protected override bool Render(int loop, float from, float to, bool loopStart)
    {
        if (IsGone(Target)) return false;
        var a = Duration * Evaluate(from);
        var b = Duration * Evaluate(to);
        if (b >= a)
        {
            // Callbacks fire after a and up to b, so one at time 0 needs a below 0.
            if (loopStart) a = -1f;
            for (var i = 0; i < _entries.Count; i++)
            {
                var entry = _entries[i];
                if (entry.Tween is null)
                {
                    if (entry.Time > a && entry.Time <= b)
                    {
                        Invoke(entry.Callback);
                        if (!Active) return false;
                    }
                    continue;
                }
                var child = entry.Tween;
                var end = entry.Time + child.FullDuration;
                // A step from 1.4 to 1.7 over a child spanning 1 to 1.5 still calls GoTo(0.7),
                // clamped to 0.5 so it completes; the next step skips it.
                if (b < entry.Time || (a > end && child.Completed)) continue;
                if (!child.GoTo(b - entry.Time) || !Active) return false;
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var child = _entries[i].Tween;
                if (child is null || !child.Started) continue;
                var start = _entries[i].Time;
                var end = start + child.FullDuration;
                // Stepping back from 1.2 to 0.8 past a start at 1 sends GoTo(-0.2), clamped to 0;
                // later steps skip the child.
                if ((a < start && child.Position <= 0f) || (b > end && child.Position >= child.FullDuration)) continue;
                if (!child.GoTo(b - start) || !Active) return false;
            }
        }
        return true;
    }

    internal override void Kill()
    {
        if (!Active) return;
        base.Kill();
        for (var i = 0; i < _entries.Count; i++)
        {
            var child = _entries[i].Tween;
            if (child is null || !child.Active) continue;
            // Ended here rather than through Kill, so its handles go stale without its OnKill
            // firing.
            child.Active = false;
            child.Version++;
        }
    }

    /// <summary>Hands the children back to the manager's pools (after the sequence itself died).</summary>
    internal void ReleaseChildren(TweenManager manager)
    {
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } child) manager.Recycle(child);
        _entries.Clear();
    }
}
