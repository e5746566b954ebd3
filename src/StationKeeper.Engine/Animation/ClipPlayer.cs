/*
 * Moves a clip's time forward, sends the events it passes, then writes the pose for the new time
 * to the owner's transform or its descendants. Play and Stop both change the play id. Advance
 * hands the id it began with to every event it sends, so a listener that starts or stops a clip
 * ends the step there, before its curves are applied. Until Play has set a clip, Advance does
 * nothing.
 */
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Animation;

/// <summary>
/// Plays one clip for a component: advances its time, fires the events crossed on the way to the
/// listeners on the owner's object, and applies the clip's property curves.
/// </summary>
internal sealed class ClipPlayer
{
    /// <summary>
    /// Bounds the loop when one step spans many lengths of a short clip: after 64 turns the time
    /// still left over is cut off at the clip's end or start.
    /// </summary>
    private const int MAX_WRAPS_PER_STEP = 64;

    private readonly Component _owner;
    private readonly List<IAnimationEventListener> _listeners = new();
    /// <summary>
    /// Keyed by curve object and never cleared. A null is kept too, so a missing child is warned
    /// about once and not searched for again.
    /// </summary>
    private readonly Dictionary<PropertyCurve, Transform?> _curveTargets = new(ReferenceEqualityComparer.Instance);
    private int _playId;
    private bool _fresh;
    private bool _backwards;

    internal ClipPlayer(Component owner) => _owner = owner;

    internal AnimationClip? Clip { get; private set; }
    internal float Time { get; private set; }
    internal bool Playing { get; private set; }

    /// <summary>
    /// A clip of no length has no fraction to compute, so it reads 0 while playing and 1
    /// afterwards.
    /// </summary>
    internal float NormalizedTime => Clip is null ? 0f : Clip.Length <= 0f ? (Playing ? 0f : 1f) : Time / Clip.Length;

    /// <summary>The clip named <paramref name="name"/> among <paramref name="clips"/>, or null.</summary>
    internal static AnimationClip? Find(List<AnimationClip> clips, string name)
    {
        for (var i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return clips[i];
        return null;
    }

    internal void Play(AnimationClip clip)
    {
        Clip = clip;
        Time = 0f;
        Playing = true;
        _fresh = true;
        _backwards = false;
        _playId++;
        ApplyCurves();
    }

    internal void Stop()
    {
        Playing = false;
        _playId++;
    }

    internal void Advance(float dt)
    {
        var clip = Clip;
        if (!Playing || clip is null || dt < 0f) return;
        var id = _playId;
        // Fire leaves out its lower bound, so the first step after Play starts from -1 to let
        // events at time 0 through.
        var from = _fresh ? -1f : Time;
        _fresh = false;
        var length = clip.Length;

        if (length <= 0f)
        {
            Time = 0f;
            // Cleared before the events go out, so a listener that calls Play here keeps its new
            // clip playing.
            Playing = false;
            Fire(clip, -1f, 0f, id);
            if (id == _playId) ApplyCurves();
            return;
        }

        var remaining = dt;
        for (var wraps = 0; ; wraps++)
        {
            if (!_backwards)
            {
                var to = Time + remaining;
                // Landing exactly on the end counts as reaching it: a Once clip stops and a Loop
                // clip returns to 0 in this same step.
                if (to < length || wraps >= MAX_WRAPS_PER_STEP)
                {
                    Time = Math.Min(to, length);
                    if (!Fire(clip, from, Time, id)) return;
                    break;
                }
                // With length 1, Time 0.9 and 0.3 remaining, to is 1.2: events up to 1 fire, then
                // a Loop clip spends the remaining 0.2 from its start.
                remaining = to - length;
                Time = length;
                if (!Fire(clip, from, length, id)) return;
                if (clip.WrapMode == ClipWrapMode.Once)
                {
                    // Set after the end events, so listeners to them still see Playing as true.
                    Playing = false;
                    break;
                }
                if (clip.WrapMode == ClipWrapMode.Loop)
                {
                    Time = 0f;
                    from = -1f;
                }
                else
                {
                    // The turn's events fired on the way up; do not repeat them on the way down.
                    _backwards = true;
                    from = length;
                }
            }
            else
            {
                var to = Time - remaining;
                if (to > 0f || wraps >= MAX_WRAPS_PER_STEP)
                {
                    Time = Math.Max(to, 0f);
                    if (!FireBackwards(clip, from, Time, id)) return;
                    break;
                }
                remaining = -to;
                Time = 0f;
                if (!FireBackwards(clip, from, 0f, id)) return;
                _backwards = false;
                // Not -1 as after a loop: events at 0 have just fired on the way down.
                from = 0f;
            }
        }
        ApplyCurves();
    }

    /// <summary>Events with from &lt; time ≤ to. False when a listener started or stopped a clip meanwhile.</summary>
    private bool Fire(AnimationClip clip, float from, float to, int id)
    {
        var events = clip.Events;
        // Events crossed in one pass fire in list order, whatever their times.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > from && e.Time <= to && !Send(e.Name, id)) return false;
        }
        return true;
    }

    /// <summary>Events with to ≤ time &lt; from, playing backwards.</summary>
    private bool FireBackwards(AnimationClip clip, float from, float to, int id)
    {
        var events = clip.Events;
        for (var i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            if (e.Time < from && e.Time >= to && !Send(e.Name, id)) return false;
        }
        return true;
    }

    private bool Send(string name, int id)
    {
        // Listeners are gathered afresh for each event, and one that throws is logged without
        // silencing the rest.
        _listeners.Clear();
        _owner.GameObject.GetComponents(_listeners);
        for (var i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i].OnAnimationEvent(name); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        _listeners.Clear();
        // Compared only after the whole list has been called, so a change of clip stops later
        // events, not this one.
        return id == _playId;
    }

    private void ApplyCurves()
    {
        var clip = Clip;
        if (clip is null) return;
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = Resolve(curve);
            // A remembered target may have been destroyed since it was found.
            if (target is null || target.GameObject.IsDestroyed) continue;
            var value = curve.Evaluate(Time);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = value; break;
                case AnimatedProperty.LocalRotation: target.LocalEulerAngles = value; break;
                case AnimatedProperty.LocalScale: target.LocalScale = value; break;
            }
        }
    }

    private Transform? Resolve(PropertyCurve curve)
    {
        if (_curveTargets.TryGetValue(curve, out var target)) return target;
        target = string.IsNullOrEmpty(curve.Path) ? _owner.Transform : _owner.Transform.Find(curve.Path);
        if (target is null) Log.Warning($"Animation of {_owner.Name} has no child \"{curve.Path}\".");
        _curveTargets[curve] = target;
        return target;
    }
}
