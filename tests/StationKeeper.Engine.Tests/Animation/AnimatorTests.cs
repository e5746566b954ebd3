/*
 * Tests the Animator component by stepping a world with _world.Frame, so the expected events
 * follow from adding up frame lengths. Make puts an animator and a recording Listener on one game
 * object, and Clip builds clips with timed events; a test then plays a clip or sets a trigger,
 * steps the world and compares the names heard. The clips are all 1 s long, so normalised time
 * equals seconds into the clip. Other tests cover parameters, layer weights, instantiated copies
 * and the Haptics world service.
 */
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Effects;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Records the event names in order, then runs OnHeard, which lets a test act on the animator
    /// while the event is still being delivered.
    /// </summary>
    private sealed class Listener : Component, IAnimationEventListener
    {
        public readonly List<string> Heard = new();
        public Action<string>? OnHeard;

        public void OnAnimationEvent(string name)
        {
            Heard.Add(name);
            OnHeard?.Invoke(name);
        }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so nothing carries over in
    /// this world.
    /// </summary>
    private readonly World _world = new();

    private (Animator Animator, Listener Listener) Make(params AnimationClip[] clips)
    {
        var go = GameObject.Create(_world, "unit");
        var animator = go.AddComponent<Animator>();
        animator.Clips.AddRange(clips);
        return (animator, go.AddComponent<Listener>());
    }

    private static AnimationClip Clip(string name, float length, ClipWrapMode wrap, params (float Time, string Name)[] events)
    {
        var clip = new AnimationClip { Name = name, Length = length, WrapMode = wrap };
        foreach (var (time, eventName) in events) clip.Events.Add(new AnimationEvent { Time = time, Name = eventName });
        return clip;
    }

    [Fact]
    public void Name_hash_is_stable_FNV_1a()
    {
        Assert.Equal(unchecked((int)2166136261), Animator.StringToHash(""));
        // The constant exceeds int.MaxValue, so the cast needs unchecked to compile; the result is
        // the same 32 bits read as a negative int.
        Assert.Equal(unchecked((int)0xE40C292C), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xBF9CF968), Animator.StringToHash("foobar"));
        Assert.NotEqual(Animator.StringToHash("Speed"), Animator.StringToHash("Hand"));
        var longName = new string('x', 300) + "é";
        Assert.Equal(Animator.StringToHash(longName), Animator.StringToHash(new string(longName)));
    }

    [Fact]
    public void Parameters_by_name_and_by_hash_are_the_same()
    {
        var (animator, _) = Make();
        var speed = Animator.StringToHash("Speed");
        animator.SetFloat("Speed", 1.4f);
        Assert.Equal(1.4f, animator.GetFloat(speed));
        animator.SetInt(Animator.StringToHash("Hand"), 2);
        Assert.Equal(2, animator.GetInt("Hand"));
        animator.SetBool("Sitting", true);
        Assert.True(animator.GetBool("Sitting"));
        Assert.Equal(AnimatorParameterType.Bool, animator.GetParameterType(Animator.StringToHash("Sitting")));

        // Reading a parameter that was not set gives the default and, as the next check shows,
        // does not add it.
        Assert.Equal(0f, animator.GetFloat("Never"));
        Assert.False(animator.HasParameter("Never"));
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first positive whole number a float cannot hold; kept as a float
    /// it would come back as 16,777,216.
    /// </summary>
    [Theory]
    [InlineData(16_777_217)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-123_456_789)]
    public void Int_parameters_keep_every_value_exactly(int value)
    {
        var (animator, _) = Make();
        animator.SetInt("Count", value);
        Assert.Equal(value, animator.GetInt("Count"));
    }

    [Fact]
    public void Reading_and_writing_floats_allocates_nothing()
    {
        var (animator, _) = Make();
        var speed = Animator.StringToHash("Speed");
        // The first writes come before the measurement, so that creating the parameters is not
        // counted.
        animator.SetFloat(speed, 0f);
        animator.SetFloat("Hand", 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            animator.SetFloat(speed, i);
            sum += animator.GetFloat(speed) + animator.GetFloat("Hand");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Hand adds 0, so the sum is 0 + 1 + ... + 999 = 499,500, small enough for a float to hold
        // exactly at each step.
        Assert.Equal(999f * 1000f / 2f, sum); // every write was read back
    }

    [Fact]
    public void Trigger_starts_its_clip_or_stays_set_until_reset()
    {
        var knock = Clip("Hammer", 1f, ClipWrapMode.Once, (0.2f, "Take"), (0.8f, "Put"));
        knock.Trigger = "Knock";
        var (animator, listener) = Make(knock);

        animator.SetTrigger("Knock");
        Assert.True(animator.IsPlaying);
        Assert.Equal("Hammer", animator.CurrentClip);
        // Starting the clip uses the trigger up; Sitting_2 below belongs to no clip and so stays
        // set.
        Assert.False(animator.GetBool("Knock"));

        animator.SetTrigger("Sitting_2");
        Assert.True(animator.GetBool("Sitting_2"));
        animator.ResetTrigger("Sitting_2");
        Assert.False(animator.GetBool("Sitting_2"));

        _world.Frame(0.5f);
        Assert.Equal(new[] { "Take" }, listener.Heard);
        // 0.5 + 0.6 = 1.1 s runs past the end: Put at 0.8 fires, and the clip stops with its time
        // held at 1.
        _world.Frame(0.6f);
        Assert.Equal(new[] { "Take", "Put" }, listener.Heard);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void Layer_weights()
    {
        var (animator, _) = Make();
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, 1f);
        animator.SetLayerWeight(2, 3f);
        // The weight 3 is clamped to 1, and setting layer 2 makes the count 3.
        Assert.Equal((1f, 1f, 3), (animator.GetLayerWeight(1), animator.GetLayerWeight(2), animator.LayerCount));
        using var log = new LogCapture();
        animator.SetLayerWeight(-1, 1f);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Ping-pong reaches the end at 1 s and the start again at 2 s, and each turning point fires
    /// its event once, not once per direction.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Loop, 2.6f, "start,mid,end,start,mid,end,start,mid")]
    [InlineData(ClipWrapMode.Once, 2.6f, "start,mid,end")]
    [InlineData(ClipWrapMode.PingPong, 2.6f, "start,mid,end,mid,start,mid")]
    public void Clip_events_fire_once_each_time_they_are_crossed(ClipWrapMode wrap, float seconds, string expected)
    {
        var (animator, listener) = Make(Clip("Cycle", 1f, wrap, (0f, "start"), (0.5f, "mid"), (1f, "end")));
        animator.Play("Cycle");
        // The small margin keeps rounding in t from adding a 27th frame.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) _world.Frame(0.1f);
        Assert.Equal(expected, string.Join(",", listener.Heard));
    }

    [Fact]
    public void A_long_frame_fires_every_crossed_event_in_order()
    {
        var (animator, listener) = Make(Clip("Conveyor", 1f, ClipWrapMode.Loop, (0.1f, "ConveyorCycleStart"), (0.9f, "ConveyorCycleComplete")));
        animator.Play("Conveyor");
        // One 2 s frame covers two cycles, with events due at 0.1, 0.9, 1.1 and 1.9 s.
        _world.Frame(2f);
        Assert.Equal(new[] { "ConveyorCycleStart", "ConveyorCycleComplete", "ConveyorCycleStart", "ConveyorCycleComplete" }, listener.Heard);
    }

    [Fact]
    public void A_listener_that_plays_another_clip_stops_the_old_clips_events()
    {
        var (animator, listener) = Make(
            Clip("Arrive", 1f, ClipWrapMode.Once, (0.5f, "SpawnPrisoner"), (0.6f, "Late")),
            Clip("Idle", 1f, ClipWrapMode.Loop));
        listener.OnHeard = name => { if (name == "SpawnPrisoner") animator.Play("Idle"); };
        animator.Play("Arrive");
        // This frame crosses 0.6 as well, but the listener switched clips at 0.5, so Late must not
        // be heard.
        _world.Frame(1f);
        Assert.Equal(new[] { "SpawnPrisoner" }, listener.Heard);
        Assert.Equal("Idle", animator.CurrentClip);
    }

    [Fact]
    public void Speed_scales_time_and_a_disabled_animator_stands_still()
    {
        var (animator, listener) = Make(Clip("Walk", 1f, ClipWrapMode.Once, (0.5f, "step")));
        animator.Speed = 2f;
        animator.Play("Walk");
        _world.Frame(0.2f);
        Assert.Equal(0.4f, animator.NormalizedTime, 4);

        animator.Enabled = false;
        _world.Frame(1f);
        Assert.Equal(0.4f, animator.NormalizedTime, 4);
        Assert.Empty(listener.Heard);

        animator.Enabled = true;
        // 0.4 + 0.1 × 2 = 0.6 crosses the step at 0.5; the second spent disabled is not made up.
        _world.Frame(0.1f);
        Assert.Single(listener.Heard);
    }

    [Fact]
    public void Unknown_clip_is_a_warning_not_a_crash()
    {
        var (animator, _) = Make();
        using var log = new LogCapture();
        Assert.False(animator.Play("Missing"));
        Assert.Single(log.Warnings);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Instantiated_copies_keep_their_own_parameters_and_clips()
    {
        var template = new GameObject("template");
        var source = template.AddComponent<Animator>();
        source.Clips.Add(Clip("Wave", 1f, ClipWrapMode.Loop));
        source.SetLayerWeight(1, 0.5f);

        var a = _world.Instantiate(template).GetComponent<Animator>()!;
        var b = _world.Instantiate(template).GetComponent<Animator>()!;
        a.SetFloat("Speed", 1f);
        a.SetLayerWeight(1, 1f);
        Assert.Equal(0f, b.GetFloat("Speed"));
        // The copy takes the template's 0.5, and its sibling's change to 1 does not reach it.
        Assert.Equal(0.5f, b.GetLayerWeight(1));
        Assert.True(b.Play("Wave"));
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Haptics_counts_pulses_as_a_world_service()
    {
        var haptics = Haptics.Of(_world);
        _world.RequireService<Haptics>().Pulse();
        haptics.Pulse();
        // One pulse went through each reference, so a count of 2 shows that both are the same
        // service.
        Assert.Equal(2, haptics.PulseCount);
    }
}
