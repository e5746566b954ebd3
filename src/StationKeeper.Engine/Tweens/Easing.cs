namespace StationKeeper.Engine.Tweens;

/// <summary>
/// The easing formulas: progress 0..1 for normalised time 0..1. Every ease starts at 0 and ends at 1;
/// back and elastic eases overshoot in between.
/// </summary>
public static class Easing
{
    public const float DEFAULT_OVERSHOOT = 1.70158f;
    public const float DEFAULT_ELASTIC_PERIOD = 0.3f;
    public const int DEFAULT_FLASH_COUNT = 3;

    private const float HALF_PI = MathF.PI / 2f;
    private const float TWO_PI = MathF.PI * 2f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/> (clamped to 0..1). <paramref name="overshoot"/> is the
    /// overshoot of back eases, the amplitude of elastic eases and the number of flashes of flash eases;
    /// <paramref name="period"/> is the period of elastic eases. NaN selects the usual value.
    /// <see cref="Ease.Unset"/> is linear here; the tween manager replaces it by its default ease first.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = float.NaN)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * HALF_PI);
            case Ease.OutSine: return MathF.Sin(t * HALF_PI);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, overshoot, period);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? InElastic(2f * t, overshoot, period) / 2f
                    : 1f - InElastic(2f - 2f * t, overshoot, period) / 2f;
            case Ease.InBack: return InBack(t, overshoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshoot);
            case Ease.InOutBack:
            {
                var s = (float.IsNaN(overshoot) ? DEFAULT_OVERSHOOT : overshoot) * 1.525f;
                return t < 0.5f ? InBack(2f * t, s) / 2f : 1f - InBack(2f - 2f * t, s) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, overshoot, 1f);
            case Ease.InFlash: return Flash(t, overshoot, t);
            case Ease.OutFlash: return Flash(t, overshoot, 1f - t);
            case Ease.InOutFlash: return Flash(t, overshoot, MathF.Sin(MathF.PI * t));
            default: return t;
        }
    }

    private static float In(float t, int power) => MathF.Pow(t, power);
    private static float Out(float t, int power) => 1f - MathF.Pow(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f * t, power) / 2f : 1f - MathF.Pow(2f - 2f * t, power) / 2f;

    private static float InBack(float t, float overshoot)
    {
        var s = float.IsNaN(overshoot) ? DEFAULT_OVERSHOOT : overshoot;
        return t * t * ((s + 1f) * t - s);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        var p = float.IsNaN(period) || period <= 0f ? DEFAULT_ELASTIC_PERIOD : period;
        var shift = p / TWO_PI * MathF.Asin(1f / a);
        return -(a * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - shift) * TWO_PI / p));
    }

    private static float OutBounce(float t)
    {
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D) return N * t * t;
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }

    /// <summary>
    /// A triangle wave between 0 and 1 with an odd number of strokes (so it starts at 0 and ends at 1), blended
    /// with straight progress: <paramref name="depth"/> 1 is the full flash, 0 plain linear progress.
    /// </summary>
    private static float Flash(float t, float count, float depth)
    {
        var n = float.IsNaN(count) ? DEFAULT_FLASH_COUNT : Math.Max(1, (int)MathF.Round(count));
        if ((n & 1) == 0) n++;
        var phase = t * n;
        var stroke = Math.Min((int)phase, n - 1);
        var f = phase - stroke;
        var wave = (stroke & 1) == 0 ? f : 1f - f;
        return t + (wave - t) * depth;
    }
}
