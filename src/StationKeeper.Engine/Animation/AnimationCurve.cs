namespace StationKeeper.Engine.Animation;

/// <summary>One keyframe of an <see cref="AnimationCurve"/>.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}

/// <summary>
/// A designer-made float curve (window open/close easing and the like). Straight or eased segments
/// between keys, held before the first and after the last. It can ease a tween directly.
/// </summary>
[Serializable]
public sealed class AnimationCurve : Tweens.IEaseCurve
{
    /// <summary>Keys in time order.</summary>
    public List<CurveKey> Keys = new();

    /// <summary>Ease in and out between keys.</summary>
    public bool Smooth;

    public static AnimationCurve Linear(float time0, float value0, float time1, float value1) =>
        new() { Keys = { new CurveKey(time0, value0), new CurveKey(time1, value1) } };

    public static AnimationCurve EaseInOut(float time0, float value0, float time1, float value1) =>
        new() { Smooth = true, Keys = { new CurveKey(time0, value0), new CurveKey(time1, value1) } };

    public float Evaluate(float time)
    {
        var count = Keys.Count;
        if (count == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            if (Smooth) t = t * t * (3f - 2f * t);
            return a.Value + (b.Value - a.Value) * t;
        }
        return Keys[count - 1].Value;
    }
}
