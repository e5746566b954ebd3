/*
 * Covers single tweens from creation to recycling: values over time, loops, delays, clocks,
 * callbacks, kills and handles. Most tests make a tween on the shared linear manager, step it with
 * Run and check the transform or a captured value against a fraction worked out by hand. Tests
 * about the world's clocks, pooling or default settings build their own manager instead. A manual
 * tween moves only when ManualUpdate is called, while those on the Normal and Independent clocks
 * are moved by World.Frame. xUnit makes a new instance for each test, so the fields start fresh.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private const int PRECISION = 4;

    /// <summary>
    /// The smallest possible fade target. It starts opaque, so a fade to 0 passes 0.5 at half time.
    /// </summary>
    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Linear replaces the usual default ease so that half the time means half the way.
    /// </summary>
    private readonly TweenManager _tweens = new() { DefaultEase = Ease.Linear };
    private readonly Transform _t = new GameObject("item").Transform;

    /// <summary>
    /// Passes equal scaled and unscaled steps. Several steps matter only where a test counts
    /// updates or needs many loops.
    /// </summary>
    private void Run(float seconds, int steps = 1)
    {
        for (var i = 0; i < steps; i++) _tweens.ManualUpdate(seconds / steps, seconds / steps);
    }

    /// <summary>
    /// Allows for float rounding and prints both vectors when they differ.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_reaches_the_target_and_completes_once()
    {
        var completed = 0;
        var tween = _tweens.Move(_t, new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);

        Run(0.5f);
        Near(new Vector3(5, 0, 0), _t.Position);
        Assert.True(tween.IsActive);

        // Brings the total to 1.2 s, past the end: the value must stop at the target instead of
        // running on, and OnComplete must fire once.
        Run(0.7f);
        Near(new Vector3(10, 0, 0), _t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Run(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_is_over()
    {
        // The start is read at 0.5 s, after the test has moved the item to Y 2. Half of the way
        // from 2 to 4 is then 3; a start read at creation would give 2.
        var tween = _tweens.LocalMove(_t, new Vector3(0, 4, 0), 1f).SetDelay(0.5f);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, _t.LocalPosition);
        _t.LocalPosition = new Vector3(0, 2, 0);
        Run(0.25f);
        Run(0.5f);
        Near(new Vector3(0, 3, 0), _t.LocalPosition);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Unset_ease_is_the_managers_default()
    {
        // Uses its own manager because the shared one overrides the default ease. OutQuad at half
        // time is 1 - 0.5² = 0.75.
        var tweens = new TweenManager();
        Assert.Equal(Ease.OutQuad, tweens.DefaultEase);
        var value = 0f;
        tweens.Float(0f, 1f, 1f, v => value = v);
        tweens.ManualUpdate(0.5f, 0.5f);
        Assert.Equal(0.75f, value, PRECISION);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter done. Restart gives 0.25, Yoyo runs backwards and
    /// gives 1 - 0.25 = 0.75, and Incremental adds the finished loop for 1.25. The third Yoyo loop
    /// runs forwards again, so it ends on 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f, 1f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f, 3f)]
    public void Loops(LoopType type, float at, float expectedThere, float expectedAtEnd)
    {
        var value = 0f;
        var completed = 0;
        _tweens.Float(0f, 1f, 1f, v => value = v).SetLoops(3, type).OnComplete(() => completed++);
        Run(at);
        Assert.Equal(expectedThere, value, PRECISION);
        Assert.Equal(0, completed);
        Run(3f - at);
        Assert.Equal(expectedAtEnd, value, PRECISION);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_yoyo_runs_until_completed_at_the_end_of_its_loop()
    {
        var tween = _tweens.LocalMove(_t, new Vector3(0, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        // 405 steps of exactly 0.25 s, a value floats hold without error, so 101 loops bring no
        // drift. A quarter into the backward loop gives 0.75.
        Run(101.25f, 405);
        Assert.True(tween.IsActive);
        Near(new Vector3(0, 0.75f, 0), _t.LocalPosition);
        tween.Complete();
        Assert.False(tween.IsActive);
        // The 102nd loop plays backwards, so its end is the start value.
        Near(Vector3.Zero, _t.LocalPosition);
    }

    [Fact]
    public void Jump_arcs_over_a_straight_line_and_lands_exactly()
    {
        _t.Position = new Vector3(0, 1, 0);
        // Each of the two hops takes 0.5 s and covers 2 units of X. The first top is at 0.25 s, at
        // the line's height 1 plus power 2, and the item touches the line again at 0.5 s.
        _tweens.Jump(_t, new Vector3(4, 1, 0), power: 2f, jumps: 2, duration: 1f);
        Run(0.25f);
        Near(new Vector3(1, 3, 0), _t.Position);
        Run(0.25f);
        Near(new Vector3(2, 1, 0), _t.Position);
        Run(0.5f);
        Near(new Vector3(4, 1, 0), _t.Position);
    }

    [Fact]
    public void Rotate_scale_and_fade()
    {
        var fader = new Fader();
        // Three tweens run side by side, two on the same transform; each must write only its own
        // property. The single scale number applies to all three axes, so 1 to 3 passes 2.
        _tweens.Rotate(_t, new Vector3(0, 90, 0), 1f);
        _tweens.Scale(_t, 3f, 1f);
        _tweens.Fade(fader, 0f, 1f);
        Run(0.5f);
        Assert.Equal(45f, _t.EulerAngles.Y, 2);
        Near(new Vector3(2f), _t.LocalScale);
        Assert.Equal(0.5f, fader.Alpha, PRECISION);
        Run(0.5f);
        Assert.Equal(90f, _t.EulerAngles.Y, 2);
        Assert.Equal(0f, fader.Alpha, PRECISION);
    }

    [Fact]
    public void Local_rotation_takes_the_short_way()
    {
        // From 350 to 10 degrees is 20 degrees through zero, so the midpoint is the identity
        // rotation. Going the long way round would be at 180 there.
        _t.LocalEulerAngles = new Vector3(0, 350, 0);
        _tweens.LocalRotate(_t, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathUtil.DEG2RAD), 1f);
        Run(0.5f);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, _t.LocalRotation), 2);
    }

    [Fact]
    public void Relative_move_is_an_offset_from_the_start()
    {
        _t.Position = new Vector3(1, 1, 1);
        // With SetRelative the vector is added to the start, so the end is 1 + 0.15 on Y and the
        // other axes stay put.
        _tweens.Move(_t, new Vector3(0, 0.15f, 0), 1f).SetRelative();
        Run(1f);
        Near(new Vector3(1, 1.15f, 1), _t.Position);
    }

    [Fact]
    public void Property_tweens_read_their_start_and_write_each_step()
    {
        var fov = 60f;
        var anchored = new Vector2(0, -100);
        // The getter supplies the start, so no from value is passed: 60 to 40 is at 50 halfway,
        // and -100 to 0 is at -50.
        _tweens.To(() => fov, v => fov = v, 40f, 1f);
        _tweens.To(() => anchored, v => anchored = v, Vector2.Zero, 1f);
        Run(0.5f);
        Assert.Equal(50f, fov, PRECISION);
        Assert.Equal(-50f, anchored.Y, PRECISION);
    }

    /// <summary>
    /// The path begins at the item's current place, the origin, so two listed points make two legs.
    /// The 8 units in 4 s give 2 units a second on both legs, whatever their lengths.
    /// </summary>
    [Fact]
    public void Path_moves_at_even_speed_and_can_face_ahead()
    {
        // Legs of 2 and 6: a quarter of the time is the end of the first leg.
        _tweens.Path(_t, new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 6) }, 4f, lookAhead: 0.01f);
        Run(1f);
        Near(new Vector3(2, 0, 0), _t.Position);
        // Two seconds cover 4 units: the whole first leg and 2 units of the second, where the item
        // faces along Z.
        Run(1f);
        Near(new Vector3(2, 0, 2), _t.Position);
        Near(Vector3.UnitZ, _t.Forward);
        Run(2f);
        Near(new Vector3(2, 0, 6), _t.Position);
        // At the very end there is no path left to look along, so the last facing must be kept.
        Near(Vector3.UnitZ, _t.Forward);
    }

    [Fact]
    public void Update_modes_follow_their_clocks()
    {
        var world = new World();
        var tweens = TweenManager.Of(world);
        Assert.Same(tweens, world.GetService<TweenManager>());
        tweens.DefaultEase = Ease.Linear;
        // One captured value for each clock, plus one for a tween that never chooses and so shows
        // the manager's default.
        float manual = 0f, normal = 0f, independent = 0f, byDefault = 0f;
        tweens.Float(0f, 1f, 1f, v => manual = v).SetUpdate(UpdateMode.Manual);
        tweens.Float(0f, 1f, 1f, v => normal = v).SetUpdate(UpdateMode.Normal);
        tweens.Float(0f, 1f, 1f, v => independent = v).SetUpdate(UpdateMode.Independent);
        tweens.Float(0f, 1f, 1f, v => byDefault = v);

        // With the world's time stopped, only the Independent tween moves, because it follows
        // unscaled time.
        world.Time.TimeScale = 0f;
        world.Frame(0.5f);
        Assert.Equal((0f, 0f, 0.5f, 0f), (manual, normal, independent, byDefault));

        world.Time.TimeScale = 1f;
        world.Frame(0.25f);
        Assert.Equal((0f, 0.25f, 0.75f, 0f), (manual, normal, independent, byDefault));

        // Moves the manual tween and the one with no clock set, which shows that Manual is the
        // default here. The world-driven values stay as they were.
        tweens.ManualUpdate(0.5f, 0.5f);
        Assert.Equal((0.5f, 0.25f, 0.75f, 0.5f), (manual, normal, independent, byDefault));
    }

    [Fact]
    public void A_tween_given_another_clock_after_the_others_finished_follows_it()
    {
        var world = new World();
        var tweens = TweenManager.Of(world);
        tweens.DefaultEase = Ease.Linear;
        float moved = 0f, madeLater = 0f;
        // Made without a clock, so it is manual and gains 0.2 from the update below.
        var tween = tweens.Float(0f, 1f, 1f, v => moved = v);
        tweens.Delay(0.1f);
        tweens.ManualUpdate(0.2f, 0.2f); // the delay dies: only manual tweens are left running

        // Switching the clock keeps the progress made so far: 0.2 by hand plus 0.25 from the frame
        // gives 0.45. The new default mode applies to the tween made after it.
        tween.SetUpdate(UpdateMode.Independent);
        tweens.DefaultUpdateMode = UpdateMode.Normal;
        tweens.Float(0f, 1f, 1f, v => madeLater = v);
        world.Frame(0.25f);

        Assert.Equal(0.45f, moved, 5);
        Assert.Equal(0.25f, madeLater, 5);
    }

    [Fact]
    public void Installing_the_world_modules_twice_keeps_one_of_each_stepping_once_a_frame()
    {
        var world = new World();
        var tweens = TweenManager.Of(world, UpdateMode.Normal);
        Assert.Same(tweens, TweenManager.Of(world, UpdateMode.Normal));
        var physics = Engine.Physics.PhysicsWorld.Of(world, 2f);
        // A second call returns the same module but still applies the new cell size, so the latest
        // caller's setting wins.
        Assert.Same(physics, Engine.Physics.PhysicsWorld.Of(world, 4f));
        Assert.Equal(4f, physics.CellSize);
        var navigation = Engine.Navigation.NavigationWorld.Of(world);
        Assert.Same(navigation, Engine.Navigation.NavigationWorld.Of(world, 0.5f));
        Assert.Equal(0.5f, navigation.CellSize);
        var value = 0f;
        tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);

        world.Frame(0.25f);

        // A manager hooked into the frame twice would have moved the value to 0.5.
        Assert.Equal(0.25f, value, PRECISION);
    }

    [Fact]
    public void Manual_tween_can_ignore_the_time_scale()
    {
        var value = 0f;
        _tweens.Float(0f, 1f, 1f, v => value = v).SetUpdate(UpdateMode.Manual, ignoreTimeScale: true);
        // Scaled time stands still and only the unscaled argument moves, so the value can only
        // have come from the latter.
        _tweens.ManualUpdate(0f, 0.5f);
        Assert.Equal(0.5f, value, PRECISION);
    }

    [Fact]
    public void Kill_fires_OnKill_and_kill_with_complete_jumps_to_the_end()
    {
        int completed = 0, killed = 0;
        var a = _tweens.LocalMove(_t, new Vector3(1, 0, 0), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Run(0.5f);
        // A plain kill leaves the item where it was, at half way, and fires OnKill without
        // OnComplete.
        a.Kill();
        Assert.Equal((0, 1), (completed, killed));
        Near(new Vector3(0.5f, 0, 0), _t.LocalPosition);

        var b = _tweens.LocalMove(_t, new Vector3(0, 0, 0), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // Killed before its first update, so completing must still apply the end value. Both
        // callbacks fire, taking the counts to 1 and 2.
        b.Kill(complete: true);
        Assert.Equal((1, 2), (completed, killed));
        Near(Vector3.Zero, _t.LocalPosition);
    }

    [Fact]
    public void Stale_handle_does_not_touch_the_tween_that_reuses_its_object()
    {
        // A pool of one forces the next tween to reuse the killed tween's object.
        var tweens = new TweenManager(capacity: 1);
        var old = tweens.Delay(1f);
        old.Kill();
        // Lets the manager take the killed object back; the empty pool below then shows that fresh
        // got it.
        tweens.ManualUpdate(0f, 0f);
        var fresh = tweens.Delay(1f);
        Assert.Equal(0, tweens.PooledCount);

        // The old handle must notice that its object now serves another tween, so none of these
        // calls may reach fresh.
        old.Kill();
        old.Pause();
        old.SetLoops(5);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        // A default handle belongs to no tween: it reads as inactive and its calls do nothing.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void Destroyed_target_stops_the_tween_quietly()
    {
        using var log = new LogCapture();
        var go = new GameObject("bill");
        var completed = false;
        var tween = _tweens.Move(go.Transform, Vector3.One, 1f).OnComplete(() => completed = true);
        Run(0.5f);
        go.DestroyImmediate();
        // Passes the planned end at 1 s, so completed staying false shows the tween was dropped,
        // not finished. The empty log shows this is treated as normal.
        Run(0.6f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Kill_by_target_or_id()
    {
        var other = new GameObject("other").Transform;
        var a = _tweens.Move(_t, Vector3.One, 1f);
        var b = _tweens.Scale(_t, 2f, 1f);
        var c = _tweens.Move(other, Vector3.One, 1f);
        var d = _tweens.Delay(1f).SetId("camera");
        Assert.True(_tweens.IsTweening(_t));

        // Kill returns how many tweens it ended: the move and the scale share _t as target, while
        // the delay is found only by its id.
        Assert.Equal(2, _tweens.Kill(_t));
        Assert.Equal(1, _tweens.Kill("camera"));
        Assert.False(a.IsActive || b.IsActive || d.IsActive);
        Assert.True(c.IsActive);
        Assert.False(_tweens.IsTweening(_t));
        // The count is right straight after the kills, with no update in between.
        Assert.Equal(1, _tweens.ActiveCount);
    }

    [Fact]
    public void Paused_tween_holds_still_until_played()
    {
        var tween = _tweens.LocalMove(_t, new Vector3(1, 0, 0), 1f);
        Run(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Time that passes during a pause is not caught up: after Play the item goes on from 0.25
        // and reaches 0.5.
        Run(1f);
        Near(new Vector3(0.25f, 0, 0), _t.LocalPosition);
        tween.Play();
        Run(0.25f);
        Near(new Vector3(0.5f, 0, 0), _t.LocalPosition);
    }

    [Fact]
    public void Callbacks_start_once_update_every_step_and_a_throwing_one_is_logged()
    {
        int starts = 0, updates = 0;
        using var log = new LogCapture();
        _tweens.Delay(1f).OnStart(() => starts++).OnUpdate(() => updates++);
        // Throws in the second of four steps. The error must be logged once without stopping the
        // update, or the other delay would not reach its four updates.
        _tweens.Delay(0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Four steps of 0.25 s; the step that completes the delay also counts as an update.
        Run(1f, 4);
        Assert.Equal((1, 4), (starts, updates));
        Assert.Single(log.Errors);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Tween_made_in_a_callback_first_moves_on_the_next_update()
    {
        // -1 lies outside the tweened range, so it shows that the setter has not been called yet.
        var value = -1f;
        _tweens.DelayedCall(0.5f, () => _tweens.Float(0f, 1f, 1f, v => value = v));
        // The new tween is added in the middle of an update and must wait for the next one, or it
        // would be moved by time from before it existed.
        Run(0.5f);
        Assert.Equal(-1f, value);
        Run(0.5f);
        Assert.Equal(0.5f, value, PRECISION);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_its_first_update()
    {
        var completed = false;
        // Endless loops of zero length would never end, so zero duration must win over
        // SetLoops(-1). Even a step of 0 s completes the tween.
        _tweens.LocalMove(_t, Vector3.One, 0f).SetLoops(-1).OnComplete(() => completed = true);
        Run(0f);
        Assert.True(completed);
        Near(Vector3.One, _t.LocalPosition);
    }

    [Fact]
    public void Steady_state_allocates_nothing()
    {
        var tweens = new TweenManager(capacity: 32) { DefaultEase = Ease.Linear };
        var transforms = new Transform[8];
        for (var i = 0; i < transforms.Length; i++) transforms[i] = new GameObject("t" + i).Transform;
        var completed = 0;
        // Made once and reused, since a new delegate in each round would count as an allocation.
        Action onComplete = () => completed++;
        var path = new[] { Vector3.One, new Vector3(2, 0, 2) };

        // The sequence lasts 0.3 + 0.1 + 0.2 = 0.6 s and the yoyo scale 2 * 0.3 = 0.6 s. Sixty
        // frames make 1 s, so everything is finished and back in the pool before the next round.
        void Round()
        {
            for (var i = 0; i < transforms.Length; i++)
            {
                var s = tweens.Sequence();
                s.Append(tweens.Jump(transforms[i], new Vector3(i, 0, 1), 1f, 1, 0.3f))
                    .Join(tweens.Rotate(transforms[i], new Vector3(0, 90, 0), 0.3f))
                    .AppendInterval(0.1f)
                    .Append(tweens.Path(transforms[i], path, 0.2f, 0.05f))
                    .OnComplete(onComplete);
                tweens.Scale(transforms[i], 1.2f, 0.3f).SetLoops(2, LoopType.Yoyo);
            }
            for (var f = 0; f < 60; f++) tweens.ManualUpdate(1f / 60f, 1f / 60f);
        }

        // Warm-up rounds let pools and lists grow to their working size before the measurement
        // starts.
        for (var i = 0; i < 3; i++) Round();
        completed = 0;
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the measured rounds did real work: 5 rounds of 8 sequences give 40
        // completions.
        Assert.Equal(5 * transforms.Length, completed);
    }
}
