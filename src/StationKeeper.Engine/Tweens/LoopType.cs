namespace StationKeeper.Engine.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart = 0,

    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo = 1,

    /// <summary>Each loop continues from where the last one ended, by the same change (not for sequences: they restart).</summary>
    Incremental = 2,
}
