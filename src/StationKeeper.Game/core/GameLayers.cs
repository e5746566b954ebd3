namespace StationKeeper.Game.Core;

/// <summary>Physics layers the game's triggers tell objects apart by.</summary>
public static class GameLayers
{
    /// <summary>The player's body.</summary>
    public const int PLAYER = 8;

    /// <summary>Civilian units.</summary>
    public const int CIVILIAN = 9;

    /// <summary>The player's pick-up collider.</summary>
    public const int COLLECTOR = 11;

    /// <summary>The cashier.</summary>
    public const int CASHIER = 14;
}
