namespace StationKeeper.Game.Systems;

/// <summary>A boost's state as it would be saved. Boosts are not saved: every boost starts fresh after a restart.</summary>
[Serializable]
public sealed class BoostData
{
    public int Id;
    public int State;
    public float LeftDuration;
    public int Counter;
}
