namespace StationKeeper.Game.Config;

/// <summary>The price of reaching a level: one entry per currency kind.</summary>
[Serializable]
public sealed class CurrencyConfig
{
    public int Level;
    public List<ParamConfig> Prices = new();
}
