/*
 * Holds a float at a time, which generic code such as Keyframes.Locate can read through IKeyframe.
 */
namespace StationKeeper.Engine.Animation;

/// <summary>One keyframe of an <see cref="AnimationCurve"/>.</summary>
public struct CurveKey : IKeyframe
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }

    readonly float IKeyframe.Time => Time;
}
