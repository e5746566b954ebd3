using System.Numerics;

namespace StationKeeper.Game.Core;

/// <summary>Float and integer helpers.</summary>
public static class MathExtensionMethods
{
    public static bool EqualTo(this float a, float b, float precision) => MathF.Abs(a - b) < precision;

    public static float Abs(this float value) => MathF.Abs(value);

    /// <summary>Bit for bit equal (a cache key: -0 and 0 differ, NaN equals itself).</summary>
    public static bool SameBits(this Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static int Abs(this int value) => value < 0 ? -value : value;

    /// <summary>Clamps to [min, max], testing the upper bound first.</summary>
    public static float Clamp(this float value, float min, float max)
    {
        if (value > max) return max;
        if (value < min) return min;
        return value;
    }

    /// <summary>Clamps to [−range, range].</summary>
    public static float ClampRange(this float value, float range) => value.Clamp(-range, range);

    public static float IncInRange(this float value, float delta, float range) => (value + delta).ClampRange(range);

    /// <summary>−1 for negative values, otherwise 1.</summary>
    public static float Positiveness(this float a) => a < 0f ? -1f : 1f;

    public static int Positiveness(this int a) => a < 0 ? -1 : 1;

    /// <summary>True when both are negative or both are zero or more.</summary>
    public static bool SamePositiveness(this int a, int b) => a < 0 == b < 0;

    public static bool SamePositiveness(this float a, float b) => a < 0f == b < 0f;

    /// <summary>Floor as an integer; a value that no integer can hold (infinite, not a number) gives <see cref="int.MinValue"/>.</summary>
    public static int FloorToInt(this float value) => ToInt(MathF.Floor(value));

    /// <summary>Ceiling as an integer; a value that no integer can hold (infinite, not a number) gives <see cref="int.MinValue"/>.</summary>
    public static int CeilToInt(this float value) => ToInt(MathF.Ceiling(value));

    private static int ToInt(float whole) =>
        whole >= -2147483648f && whole < 2147483648f ? (int)whole : int.MinValue;
}
