using System.Numerics;

namespace StationKeeper.Engine.Animation;

/// <summary>How a clip behaves at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Play once and hold the last pose.</summary>
    Once = 0,
    Loop = 1,
    /// <summary>Forwards, backwards, forwards…</summary>
    PingPong = 2,
}

/// <summary>The transform property a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition = 0,
    /// <summary>Keys are local Euler angles in degrees.</summary>
    LocalRotation = 1,
    LocalScale = 2,
}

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

/// <summary>A named event at a time of its clip.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string Name = "";
}

/// <summary>Keyframes of one transform property; <see cref="Path"/> names a descendant ("Leaf", "Door/Leaf"), empty for the object itself.</summary>
[Serializable]
public sealed class PropertyCurve
{
    public string Path = "";
    public AnimatedProperty Property = AnimatedProperty.LocalScale;

    /// <summary>Ease in and out between keys instead of a straight line.</summary>
    public bool Smooth;

    /// <summary>Keys in time order.</summary>
    public List<VectorKey> Keys = new();

    /// <summary>The value at <paramref name="time"/>: held before the first and after the last key.</summary>
    public Vector3 Evaluate(float time)
    {
        var count = Keys.Count;
        if (count == 0) return Vector3.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            if (Smooth) t = t * t * (3f - 2f * t);
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return Keys[count - 1].Value;
    }
}

/// <summary>One keyframe of a <see cref="PropertyCurve"/>.</summary>
public struct VectorKey
{
    public float Time;
    public Vector3 Value;

    public VectorKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
