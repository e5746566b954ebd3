/*
 * Plays sequences on a TweenManager that moves only when a test steps it by hand. A test builds a
 * timeline from child tweens, intervals and callbacks, advances it with Run, and compares the
 * transform, captured values or an event list with what that moment should show. The manager and
 * transform are fields, but xUnit makes a new instance of the class for each test, so nothing
 * carries over. Most care goes to the borders: where children start, how loops rewind, and what a
 * kill or a destroyed target leaves behind.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private const int PRECISION = 4;

    /// <summary>
    /// Linear ease makes expected positions plain fractions of the elapsed time.
    /// </summary>
    private readonly TweenManager _tweens = new() { DefaultEase = Ease.Linear };
    private readonly Transform _t = new GameObject("item").Transform;

    /// <summary>
    /// Feeds the same step as scaled and unscaled time, cut into equal parts; the total stays the
    /// same whatever the step count.
    /// </summary>
    private void Run(float seconds, int steps = 1)
    {
        for (var i = 0; i < steps; i++) _tweens.ManualUpdate(seconds / steps, seconds / steps);
    }

    /// <summary>
    /// Compares by distance, since summed float steps seldom land on the exact value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Appended_tweens_play_one_after_another_each_from_where_the_last_ended()
    {
        // The second move must read its start when its turn comes, not when it is made. At 1.5 s
        // it is halfway from (2,0,0) to (2,4,0); a start read early would give an X of 1.
        var s = _tweens.Sequence()
            .Append(_tweens.LocalMove(_t, new Vector3(2, 0, 0), 1f))
            .Append(_tweens.LocalMove(_t, new Vector3(2, 4, 0), 1f));
        Assert.Equal(2f, s.Duration);
        Run(0.5f);
        Near(new Vector3(1, 0, 0), _t.LocalPosition);
        Run(1f);
        Near(new Vector3(2, 2, 0), _t.LocalPosition);
        Run(1f);
        Near(new Vector3(2, 4, 0), _t.LocalPosition);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Join_insert_intervals_callbacks_and_child_delays_place_things_on_the_timeline()
    {
        var events = new List<string>();
        var x = 0f; var y = 0f; var z = 0f;
        // Before the prepend, x runs 0 to 1, the delayed y 1 to 3, z 0.5 to 1.5, and the last
        // callback sits at 3.5. PrependInterval shifts all of it by 1 s, so x runs 1 to 2, y 2 to
        // 4, z 1.5 to 2.5, and the total is 4.5.
        var s = _tweens.Sequence()
            .AppendCallback(() => events.Add("begin"))
            .Append(_tweens.Float(0f, 1f, 1f, v => x = v))
            .Join(_tweens.Float(0f, 1f, 2f, v => y = v).SetDelay(1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("after interval"))
            .Insert(0.5f, _tweens.Float(0f, 1f, 1f, v => z = v))
            .PrependInterval(1f)
            .OnComplete(() => events.Add("done"));
        Assert.Equal(4.5f, s.Duration);

        Run(0.5f);
        Assert.Empty(events);
        Assert.Equal((0f, 0f, 0f), (x, y, z));

        Run(1f); // t = 1.5
        Assert.Equal(new[] { "begin" }, events);
        Assert.Equal(0.5f, x, PRECISION);
        Assert.Equal(0f, y);
        Assert.Equal(0f, z);

        Run(1f); // t = 2.5
        Assert.Equal(1f, x, PRECISION);
        Assert.Equal(0.25f, y, PRECISION);
        Assert.Equal(1f, z, PRECISION);

        // Stops just short of the callback at 4.5. The next step reaches the callback and the end
        // together, and the callback must come before OnComplete.
        Run(1.9f); // t = 4.4
        Assert.Single(events);
        Run(0.1f);
        Assert.Equal(new[] { "begin", "after interval", "done" }, events);
    }

    [Fact]
    public void Joined_tween_starts_with_a_delayed_one()
    {
        _t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Join lines up with the end of the jump's delay, not its start. The rotation therefore
        // runs from 0.5 to 1.5 s: still 90 degrees at 0.5, and 45 at 1.0, when the jump is at its
        // top.
        var s = _tweens.Sequence()
            .Append(_tweens.LocalJump(_t, new Vector3(0, 0, 2), 1f, 1, 1f).SetDelay(0.5f))
            .Join(_tweens.LocalRotate(_t, Vector3.Zero, 1f));
        Assert.Equal(1.5f, s.Duration);
        Run(0.5f);
        Assert.Equal(90f, _t.LocalEulerAngles.Y, 2);
        Run(0.5f);
        Near(new Vector3(0, 1, 1), _t.LocalPosition);
        Assert.Equal(45f, _t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Sequence_whose_target_is_destroyed_stops_quietly()
    {
        var go = new GameObject("bubble");
        // An interval has no target of its own, so SetTarget is what ties this sequence to the
        // object's life.
        var s = _tweens.Sequence().AppendInterval(1f).SetTarget(go);
        Run(0.5f);
        go.DestroyImmediate();
        Run(0.1f);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Restart_loop_rewinds_the_children_and_fires_start_callbacks_again()
    {
        var begins = 0;
        _tweens.Sequence()
            .AppendCallback(() => begins++)
            .Append(_tweens.LocalMove(_t, new Vector3(1, 0, 0), 1f))
            .Append(_tweens.LocalMove(_t, new Vector3(1, 1, 0), 1f))
            .SetLoops(2);
        // One pass takes 2 s, so this is 0.5 s into the second. Y being back at 0 shows that the
        // second child was rewound too, not only the first.
        Run(2.5f);
        Near(new Vector3(0.5f, 0, 0), _t.LocalPosition);
        Assert.Equal(2, begins);
        Run(1.5f);
        Near(new Vector3(1, 1, 0), _t.LocalPosition);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_through_its_children()
    {
        _tweens.Sequence()
            .Append(_tweens.LocalMove(_t, new Vector3(1, 0, 0), 1f))
            .Append(_tweens.LocalMove(_t, new Vector3(1, 1, 0), 1f))
            .SetLoops(2, LoopType.Yoyo);
        // The way back starts at 2 s and undoes the last child first: at 2.5 s the Y move is half
        // undone, at 3.5 s the X move is, and at 4 s both are.
        Run(2.5f);
        Near(new Vector3(1, 0.5f, 0), _t.LocalPosition);
        Run(1f);
        Near(new Vector3(0.5f, 0, 0), _t.LocalPosition);
        Run(0.5f);
        Near(Vector3.Zero, _t.LocalPosition);
    }

    [Fact]
    public void Kill_with_complete_lands_every_child_and_fires_the_callbacks_once()
    {
        var events = new List<string>();
        var child = _tweens.LocalJump(_t, new Vector3(0, 0, 3), 1f, 1, 0.5f).OnComplete(() => events.Add("landed"));
        var s = _tweens.Sequence()
            .Append(child)
            .AppendCallback(() => events.Add("callback"))
            .OnComplete(() => events.Add("done"));
        Run(0.1f);
        child.Kill(); // a child is driven by its sequence only
        Assert.True(child.IsActive);

        // Completing runs the rest of the timeline in order, so the child's own OnComplete comes
        // before the later callback and the sequence's OnComplete comes last.
        s.Kill(complete: true);
        Near(new Vector3(0, 0, 3), _t.LocalPosition);
        Assert.Equal(new[] { "landed", "callback", "done" }, events);
        Assert.False(child.IsActive);
        // A further update must not fire anything a second time.
        Run(1f);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Sequence_with_a_destroyed_child_target_stops_quietly()
    {
        // Captures the log so the test can show that a vanished target is an ordinary end, with no
        // warning or error.
        using var log = new LogCapture();
        var go = new GameObject("bill");
        var done = false;
        var s = _tweens.Sequence()
            .Append(_tweens.Move(go.Transform, Vector3.One, 1f))
            .OnComplete(() => done = true);
        Run(0.3f);
        go.DestroyImmediate();
        // Long enough to pass the 1 s end, so done staying false means the sequence was dropped
        // rather than completed.
        Run(1f);
        Assert.False(s.IsActive);
        Assert.False(done);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Nested_sequences_and_sequence_ease()
    {
        // The inner sequence counts as one 2 s child of the outer one, which with the interval
        // makes the 3 s timeline.
        var inner = _tweens.Sequence()
            .Append(_tweens.LocalMove(_t, new Vector3(1, 0, 0), 1f))
            .Append(_tweens.LocalMove(_t, new Vector3(2, 0, 0), 1f));
        _tweens.Sequence().AppendInterval(1f).Append(inner).SetEase(Ease.InQuad);
        // Timeline of 3 s eased in: half the time is a quarter of the timeline (0.75 s: still waiting).
        Run(1.5f);
        Near(Vector3.Zero, _t.LocalPosition);
        Run(1.5f);
        Near(new Vector3(2, 0, 0), _t.LocalPosition);
    }

    [Fact]
    public void A_started_tween_cannot_join_a_sequence()
    {
        using var log = new LogCapture();
        var running = _tweens.Delay(1f);
        // This step starts the delay. A tween already running on its own is refused: the sequence
        // stays empty, one warning is logged and the tween runs on.
        Run(0.1f);
        var s = _tweens.Sequence().Append(running);
        Assert.Equal(0f, s.Duration);
        Assert.Single(log.Warnings);
        Assert.True(running.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_recycles_its_children()
    {
        var tweens = new TweenManager(capacity: 4);
        // Taken before anything is made, as the level the pool must return to once the sequence
        // and both children are released.
        var pooled = tweens.PooledCount;
        var s = tweens.Sequence().Append(tweens.Delay(1f)).Join(tweens.Delay(1f));
        tweens.ManualUpdate(0.5f, 0.5f);
        s.Kill();
        // A zero-length update gives the manager a pass to collect what was killed without moving
        // time.
        tweens.ManualUpdate(0f, 0f);
        Assert.Equal(pooled, tweens.PooledCount);
        Assert.Equal(0, tweens.ActiveCount);
    }
}
