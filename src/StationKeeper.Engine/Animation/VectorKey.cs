/*
 * Holds a Vector3 at a time; PropertyCurve.Evaluate finds keys by that time and blends or holds
 * their values.
 */
using System.Numerics;

namespace StationKeeper.Engine.Animation;

/// <summary>One keyframe of a <see cref="PropertyCurve"/>.</summary>
public struct VectorKey : IKeyframe
{
    public float Time;
    public Vector3 Value;

    public VectorKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }

    readonly float IKeyframe.Time => Time;
}
