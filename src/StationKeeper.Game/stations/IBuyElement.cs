namespace StationKeeper.Game.Stations;

/// <summary>An element a purchase zone unlocks (a cash register and its queue places). Every element is a station.</summary>
public interface IBuyElement
{
    /// <summary>The zone was bought by the player just now.</summary>
    void Buy();

    /// <summary>The zone is not bought.</summary>
    void Block();

    /// <summary>The zone was bought earlier: show the bought state without effects.</summary>
    void Restore();
}
