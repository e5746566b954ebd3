namespace StationKeeper.Game.Units;

/// <summary>The animator floats a unit drives.</summary>
public enum AnimationFloat
{
    /// <summary>The "Speed" pose/speed blend.</summary>
    MoveSpeed = 0,

    /// <summary>The "Hand" arm pose: 0 empty hands, 1 carrying, 2 swinging the stick.</summary>
    Hand = 1,

    StickHit = 2,
}
