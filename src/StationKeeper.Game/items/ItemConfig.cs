namespace StationKeeper.Game.Items;

/// <summary>How an item drops, jumps and packs into grids. Designer data on the item template.</summary>
[Serializable]
public sealed class ItemConfig
{
    /// <summary>Half-width of the random scatter when an item drops to the floor.</summary>
    public float DropRange;

    /// <summary>Height of a jump.</summary>
    public float JumpForce;

    /// <summary>Duration of a jump, seconds.</summary>
    public float JumpTime;

    /// <summary>Spacing of grid cells along the first axis.</summary>
    public float PositionStep;

    /// <summary>Spacing of columns in the wall layout.</summary>
    public float PositionStepX;
}
