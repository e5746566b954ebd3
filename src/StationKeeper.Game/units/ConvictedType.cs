namespace StationKeeper.Game.Units;

/// <summary>The court's decision on a convicted unit.</summary>
public enum ConvictedType
{
    None = 0,
    Convicted = 1,
    Justified = 2,
}
