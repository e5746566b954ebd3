namespace StationKeeper.Engine.Tweens;

/// <summary>Which clock advances a tween.</summary>
public enum UpdateMode
{
    /// <summary>Scaled game time, advanced by the world every frame.</summary>
    Normal = 0,

    /// <summary>Advanced only by <see cref="TweenManager.ManualUpdate"/> (the game's frame loop), so it stands still while the game is paused.</summary>
    Manual = 1,

    /// <summary>Unscaled real time, advanced by the world every frame (windows animate this way).</summary>
    Independent = 2,
}
