namespace StationKeeper.Game.Config;

/// <summary>A named text value of a balance sheet.</summary>
[Serializable]
public sealed class ConstantsPair
{
    public string key = "";
    public string value = "";
}
