namespace StationKeeper.Game.Core;

/// <summary>A weighted choice of an enumeration value (designer data).</summary>
[Serializable]
public sealed class RandomItem<TEnum> : IRandomizedByWeight where TEnum : struct, Enum
{
    public TEnum Type;
    public float Weight;

    public float RandomWeight => Weight;
}
