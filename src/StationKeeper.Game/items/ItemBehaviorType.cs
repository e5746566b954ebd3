namespace StationKeeper.Game.Items;

/// <summary>How an item reaches its place. Never renumber.</summary>
public enum ItemBehaviorType
{
    /// <summary>Idle; set again when any move completes.</summary>
    None = 0,

    /// <summary>Drop to the floor near its storage, then become collectable.</summary>
    Jump = 1,

    /// <summary>Straight local move, 0.5 s.</summary>
    LocalMove = 2,

    /// <summary>Straight world move, 0.3 s.</summary>
    Move = 3,

    /// <summary>Arc jump to a local position.</summary>
    MoveJump = 4,

    /// <summary>Appear in place (rotation reset, no tween).</summary>
    Scale = 5,
}
