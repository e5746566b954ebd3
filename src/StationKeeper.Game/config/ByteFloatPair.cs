namespace StationKeeper.Game.Config;

/// <summary>A number keyed by a small whole number in a balance sheet.</summary>
[Serializable]
public sealed class ByteFloatPair
{
    public byte key;
    public float value;
}
