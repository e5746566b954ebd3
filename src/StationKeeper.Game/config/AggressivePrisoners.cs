namespace StationKeeper.Game.Config;

/// <summary>How many prisoners may riot at once, by the rooms that are open.</summary>
[Serializable]
public sealed class AggressivePrisoners
{
    public int StartCount;
    public int Room2;
    public int Room3;
    public int ExpandRoom1;
}
