namespace StationKeeper.Game.Config;

/// <summary>
/// How many objects one pool makes while the game loads: as many as the station needs at once at its busiest, so
/// that play takes from the pool and never makes (and allocates) one. A pool that runs out still makes more.
/// </summary>
[Serializable]
public sealed class PoolSize
{
    /// <summary>The pool's name (the group object its scene objects are parked under).</summary>
    public string Pool = "";

    public int Size;
}
