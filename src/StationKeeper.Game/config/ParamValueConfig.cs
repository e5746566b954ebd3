namespace StationKeeper.Game.Config;

/// <summary>One level of an upgrade: its price and the value it gives.</summary>
[Serializable]
public sealed class ParamValueConfig
{
    public int Level;
    public int Price;
    public float Value;

    public ParamValueConfig()
    {
    }

    public ParamValueConfig(ParamValueConfig source)
    {
        Level = source.Level;
        Price = source.Price;
        Value = source.Value;
    }
}
