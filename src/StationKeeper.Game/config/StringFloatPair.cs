namespace StationKeeper.Game.Config;

/// <summary>A named number of a balance sheet.</summary>
[Serializable]
public sealed class StringFloatPair
{
    public string key = "";
    public float value;
}
