namespace StationKeeper.Engine.Animation;

/// <summary>
/// A named clip (designer data): its length, what happens at its end, timed events forwarded to the
/// object's <see cref="IAnimationEventListener"/>s, and property curves that move the object or a child.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "";
    public float Length = 1f;
    public ClipWrapMode WrapMode = ClipWrapMode.Once;

    /// <summary>For an <see cref="Animator"/>: the trigger that starts this clip (empty: none).</summary>
    public string Trigger = "";

    public List<AnimationEvent> Events = new();
    public List<PropertyCurve> Curves = new();
}
