/*
 * Turns linear animation progress into eased progress, with one stateless formula per curve.
 */
namespace StationKeeper.Engine.UI;

public static class UIEasing
{
    /// <summary>
    /// Sets the overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack peaks near 1.1 at t
    /// = 0.58.
    /// </summary>
    private const float BACK = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/> (0..1); 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(UIEase ease, float t)
    {
        // Limits only the input; the Back curves still return values outside 0..1.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            // The halves meet at 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case UIEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case UIEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case UIEase.InQuad: return t * t;
            case UIEase.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case UIEase.InCubic: return t * t * t;
            case UIEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case UIEase.OutBack:
                {
                    // Runs from -1 to 0, so the curve ends exactly on 1.
                    var u = t - 1f;
                    return 1f + (BACK + 1f) * u * u * u + BACK * u * u;
                }
            case UIEase.InBack: return (BACK + 1f) * t * t * t - BACK * t * t;
            // Linear and undefined enum values return the clamped t.
            default: return t;
        }
    }
}
