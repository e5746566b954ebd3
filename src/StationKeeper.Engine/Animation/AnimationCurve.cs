namespace StationKeeper.Engine.Animation;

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
        if (Keys.Count == 0) return 0f;
        if (!Keyframes.Locate(Keys, time, Smooth, out var i, out var t)) return Keys[i].Value;
        var a = Keys[i - 1].Value;
        return a + (Keys[i].Value - a) * t;
    }
}
