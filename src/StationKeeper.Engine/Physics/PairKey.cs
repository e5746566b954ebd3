/*
 * Packs both numbers into one ulong, so one integer comparison orders or matches pairs whichever
 * way round they were given.
 */
namespace StationKeeper.Engine.Physics;

/// <summary>Two colliders' registration numbers, the lower first: sorts pairs in registration order.</summary>
internal readonly struct PairKey : IComparable<PairKey>, IEquatable<PairKey>
{
    private readonly ulong _value;

    /// <summary>
    /// (7, 3) and (3, 7) both put 3 in the high 32 bits; the uint casts prevent sign extension.
    /// </summary>
    public PairKey(int a, int b) => _value = a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public ulong Value => _value;

    public int CompareTo(PairKey other) => _value.CompareTo(other._value);
    public bool Equals(PairKey other) => _value == other._value;
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    public override int GetHashCode() => _value.GetHashCode();
}
