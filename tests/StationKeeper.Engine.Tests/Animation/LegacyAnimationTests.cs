/*
 * Drives LegacyAnimation components through a World's frames and checks the transforms they write,
 * then an AnimationCurve used as the ease of a tween. Most tests build clips with Clip, start one
 * on a game object and step time by hand with _world.Frame, so each expected value can be worked
 * out from the keys. xUnit makes a new instance of the class for each test, so every test has its
 * own World and no running animation carries over.
 */
using System.Numerics;
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.Tests.Animation;

public sealed class LegacyAnimationTests
{
    private readonly World _world = new();

    /// <summary>
    /// Puts all keys on a single curve. An empty path animates the object that holds the animation,
    /// while a path such as "Leaf" picks the child of that name.
    /// </summary>
    private static AnimationClip Clip(string name, float length, AnimatedProperty property, string path, params (float Time, Vector3 Value)[] keys)
    {
        var curve = new PropertyCurve { Property = property, Path = path };
        foreach (var (time, value) in keys) curve.Keys.Add(new VectorKey(time, value));
        return new AnimationClip { Name = name, Length = length, Curves = { curve } };
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since interpolated floats rarely land
    /// exactly on the expected value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Outline_pulse_grows_and_shrinks_its_object()
    {
        var outline = GameObject.Create(_world, "outline");
        var animation = outline.AddComponent<LegacyAnimation>();
        animation.Clips.Add(Clip("Increase", 0.2f, AnimatedProperty.LocalScale, "", (0f, Vector3.One), (0.2f, new Vector3(1.2f))));
        animation.Clips.Add(Clip("Decrease", 0.2f, AnimatedProperty.LocalScale, "", (0f, new Vector3(1.2f)), (0.2f, Vector3.One)));

        Assert.True(animation.Play("Increase"));
        // Half of the 0.2 s clip has passed, so the scale is 1 + 0.5 * 0.2 = 1.1.
        _world.Frame(0.1f);
        Near(new Vector3(1.1f), outline.Transform.LocalScale);
        Assert.True(animation.IsPlayingClip("Increase"));
        Assert.Equal(0.5f, animation.NormalizedTime, 3);

        // Runs to 0.6 s, well past the clip's end: the last key must hold, and the normalized time
        // must stay at 1 instead of growing to 3.
        _world.Frame(0.5f);
        Near(new Vector3(1.2f), outline.Transform.LocalScale);
        Assert.False(animation.IsPlaying);
        Assert.Equal(1f, animation.NormalizedTime);

        animation.Play("Decrease");
        Near(new Vector3(1.2f), outline.Transform.LocalScale);
        _world.Frame(0.3f);
        Near(Vector3.One, outline.Transform.LocalScale);
    }

    [Fact]
    public void Door_swings_its_leaf_by_path()
    {
        var door = GameObject.Create(_world, "door");
        var leaf = GameObject.Create(_world, "Leaf", door.Transform);
        var animation = door.AddComponent<LegacyAnimation>();
        var open = Clip("Open", 1f, AnimatedProperty.LocalRotation, "Leaf", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));
        open.Curves[0].Smooth = true;
        animation.Clips.Add(open);
        animation.Clips.Add(Clip("Close", 1f, AnimatedProperty.LocalRotation, "Leaf", (0f, new Vector3(0, 90, 0)), (1f, Vector3.Zero)));

        animation.Play("Open");
        _world.Frame(0.25f);
        // A smooth curve at 0.25 gives 3 * 0.0625 - 2 * 0.015625 = 0.15625, and 90 times that is
        // about 14 degrees. A linear one would give 22.5 and fall outside the range.
        Assert.InRange(leaf.Transform.LocalEulerAngles.Y, 13f, 15f);
        _world.Frame(1f);
        Assert.Equal(90f, leaf.Transform.LocalEulerAngles.Y, 2);
        // The curve's path names the leaf, so the door that owns the animation must not turn.
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);

        animation.Play("Close");
        _world.Frame(1f);
        Assert.Equal(0f, leaf.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Plays_its_default_clip_automatically_on_a_loop()
    {
        var template = new GameObject("mark");
        var bob = template.AddComponent<LegacyAnimation>();
        var clip = Clip("Bob", 1f, AnimatedProperty.LocalPosition, "", (0f, Vector3.Zero), (1f, new Vector3(0, 0.1f, 0)));
        clip.WrapMode = ClipWrapMode.PingPong;
        bob.Clips.Add(clip);
        bob.DefaultClip = "Bob";
        bob.PlayAutomatically = true;

        var mark = _world.Instantiate(template);
        // Ping-pong over a 1 s clip: the first second goes up to 0.1 and the next half second
        // comes halfway back, to 0.05.
        _world.Frame(1.5f);
        Near(new Vector3(0, 0.05f, 0), mark.Transform.LocalPosition);
        Assert.True(mark.GetComponent<LegacyAnimation>()!.IsPlaying);
        // Only the copy in the world plays; the template it was made from keeps its pose.
        Assert.Equal(Vector3.Zero, template.Transform.LocalPosition);
    }

    [Fact]
    public void Destroyed_object_leaves_the_animation_module()
    {
        var go = GameObject.Create(_world, "zone");
        var animation = go.AddComponent<LegacyAnimation>();
        animation.Clips.Add(Clip("Increase", 1f, AnimatedProperty.LocalScale, "", (0f, Vector3.One), (1f, new Vector3(2f))));
        animation.Play("Increase");
        var system = _world.RequireService<AnimationSystem>();
        Assert.Equal(1, system.Count);
        go.DestroyImmediate();
        // The count is read after a frame, so the test holds whether the system drops the
        // animation on destruction or on its next update.
        _world.Frame(0.5f);
        Assert.Equal(0, system.Count);
    }

    [Fact]
    public void Designer_curve_eases_a_tween()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 4);

        var tweens = new TweenManager();
        var value = 0f;
        tweens.Float(0f, 1f, 1f, v => value = v).SetEase(curve);
        // The tween runs from 0 to 1 in one second, so a quarter second in its value equals the
        // curve's own output at 0.25.
        tweens.ManualUpdate(0.25f, 0.25f);
        Assert.Equal(0.15625f, value, 4);
    }
}
