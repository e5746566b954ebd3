namespace StationKeeper.Game.Config;

/// <summary>VIP prisoners: seconds between spawns and seconds a VIP waits.</summary>
[Serializable]
public sealed class ElitePrisonersConfig
{
    public float SpawnInterval = 100f;
    public int Lifetime = 20;
}
